using CityFare.Platform.Sdk.Ads;

namespace CityFare.Kit.Ads;

/// <summary>
/// The banner: set up at start-up by the step of the network listed first (no fallback), then
/// shown, hidden or destroyed on that network only, and hidden around the promotional interstitial.
/// </summary>
public sealed partial class RkAdsManager
{
    internal void intializeAdmobBanner()
    {
        if (BannerToSetUp(AdNetworkName.ADMOB, "Admob Banner Ad not at No.1 in list") is not { } banner)
        {
            return;
        }
        var ids = _rKAdNetworkIDS;
        if (ids is null || IsEmpty(ids._admobBannerID))
        {
            Log("AdmobBanner Id empty");
            return;
        }
        if (_TestMode)
        {
            ids._admobBannerID = TestAdmobBannerUnit;
        }
        bannerView = Sdks.AdMob.CreateBannerView(
            ids._admobBannerID!,
            RkUtils.GetAdmobBannerSizeFromRkBannerSize(banner._size),
            RkUtils.GetAdmobBannerPosFromRkBannerPos(banner._position));
        RequestAdmobBanner();
    }

    /// <summary>Loads the AdMob banner view; a loaded AdMob banner shows without a show call.</summary>
    internal void RequestAdmobBanner()
    {
        if (!ShouldProceedForAds() || bannerView is null)
        {
            return;
        }
        bannerView.LoadAd(new AdMobAdRequest());
        _currentBannerNetwork = AdNetworkName.ADMOB;
    }

    /// <summary>Called after IronSource is initialised, which already checked the ads switch; ignores the banner switch.</summary>
    internal void InitializeISBanner()
    {
        var banner = _rKAdType?._rKBannerMediation;
        if (!IsFirstBannerNetwork(banner, AdNetworkName.IRONSOURCE))
        {
            Log("Iron Source Banner ad not at No.1 in list");
            return;
        }
        var ironSource = Sdks.IronSource;
        ironSource.BannerAdLoadedEvent += BannerAdLoadedEvent;
        ironSource.BannerAdLoadFailedEvent += BannerAdLoadFailedEvent;
        ironSource.LoadBanner(IronSourceBannerSize.BANNER, IronSourcePositionOf(banner!._position));
        _currentBannerNetwork = AdNetworkName.IRONSOURCE;
    }

    internal void BannerAdLoadedEvent() => Log("iron Source: BannerAdLoadedEvent");

    internal void BannerAdLoadFailedEvent(IronSourceError error) =>
        Log("iron Source: BannerAdLoadFailedEvent: " + error?.Description);

    internal void InitializeAppLovinBanner()
    {
        if (BannerToSetUp(AdNetworkName.APPLOVIN, "Applovin Banner Ad not at No.1 in list therefore Applovin Banner is not showing") is not { } banner)
        {
            return;
        }
        if (IsEmpty(_rKAdNetworkIDS?._AppLovinSDKKey))
        {
            Log("Applovin Banner Id empty");
            return;
        }
        var appLovin = Sdks.AppLovin;
        appLovin.SetAdWidth(AppLovinWidthOf(banner._size));
        if (AppLovinPositionOf(banner._position) is var (horizontal, vertical))
        {
            appLovin.ShowAd(horizontal, vertical);
        }
        _currentBannerNetwork = AdNetworkName.APPLOVIN;
    }

    /// <summary>Shows the current banner again after <see cref="hideBanner"/>, when ads are on.</summary>
    public void showBanner()
    {
        if (!ShouldProceedForAds())
        {
            return;
        }
        _isDevBannerHide = false;
        ShowCurrentBanner();
    }

    /// <summary>Hides the current banner (it stays made) until <see cref="showBanner"/>, when ads are on.</summary>
    public void hideBanner()
    {
        if (!ShouldProceedForAds())
        {
            return;
        }
        _isDevBannerHide = true;
        HideCurrentBanner();
    }

    /// <summary>
    /// Destroys the AdMob banner view only. The view is dropped with it, so later show, hide and
    /// restore calls find no AdMob banner instead of acting on a destroyed one.
    /// </summary>
    public void destroyBanner()
    {
        if (!ShouldProceedForAds())
        {
            return;
        }
        bannerView?.Destroy();
        bannerView = null;
    }

    private void ShowCurrentBanner()
    {
        switch (_currentBannerNetwork)
        {
            case AdNetworkName.IRONSOURCE:
                Sdks.IronSource.DisplayBanner();
                break;
            case AdNetworkName.APPLOVIN:
                Sdks.AppLovin.ShowAd();
                break;
            case AdNetworkName.ADMOB:
                bannerView?.Show();
                break;
        }
    }

    private void HideCurrentBanner()
    {
        switch (_currentBannerNetwork)
        {
            case AdNetworkName.IRONSOURCE:
                Sdks.IronSource.HideBanner();
                break;
            case AdNetworkName.APPLOVIN:
                Sdks.AppLovin.HideAd();
                break;
            case AdNetworkName.ADMOB:
                bannerView?.Hide();
                break;
        }
    }

    /// <summary>
    /// The checks an AdMob or AppLovin banner set-up starts with: ads on, banner on, and
    /// <paramref name="network"/> listed first (else <paramref name="notFirstLine"/> is logged).
    /// </summary>
    private RkBannerMediation? BannerToSetUp(AdNetworkName network, string notFirstLine)
    {
        if (!ShouldProceedForAds())
        {
            return null;
        }
        var banner = _rKAdType?._rKBannerMediation;
        if (banner is not { _isEnabled: true })
        {
            Log("Banner Ad Disbale");
            return null;
        }
        if (!IsFirstBannerNetwork(banner, network))
        {
            Log(notFirstLine);
            return null;
        }
        return banner;
    }

    /// <summary>The first-entry rule: only the network listed first may set up a banner.</summary>
    private static bool IsFirstBannerNetwork(RkBannerMediation? banner, AdNetworkName network) =>
        banner?._adNetworkName is { Length: > 0 } list && list[0] == network;

    private static IronSourceBannerPosition IronSourcePositionOf(BannerPosition position) =>
        position is BannerPosition.Top or BannerPosition.TopLeft or BannerPosition.TopRight
            ? IronSourceBannerPosition.TOP
            : IronSourceBannerPosition.BOTTOM;

    private static int AppLovinWidthOf(BannerSize size) => size switch
    {
        BannerSize.MediumRectangle => 300,
        BannerSize.IABBanner => 468,
        BannerSize.Leaderboard => 728,
        _ => 320,
    };

    /// <summary>The (horizontal, vertical) codes of a position; none for Center and NONE.</summary>
    private static (int Horizontal, int Vertical)? AppLovinPositionOf(BannerPosition position) => position switch
    {
        BannerPosition.Top => (AppLovinPosition.Center, AppLovinPosition.Top),
        BannerPosition.Bottom => (AppLovinPosition.Center, AppLovinPosition.Bottom),
        BannerPosition.TopLeft => (AppLovinPosition.Left, AppLovinPosition.Top),
        BannerPosition.TopRight => (AppLovinPosition.Right, AppLovinPosition.Top),
        BannerPosition.BottomLeft => (AppLovinPosition.Left, AppLovinPosition.Bottom),
        BannerPosition.BottomRight => (AppLovinPosition.Right, AppLovinPosition.Bottom),
        _ => null,
    };
}
