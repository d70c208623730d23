using System.Collections;
using CityFare.Platform.Engine;
using CityFare.Platform.Sdk.Ads;

namespace CityFare.Kit.Ads;

/// <summary>Interstitial dispatch and the per-network interstitial steps.</summary>
public sealed partial class RkAdsManager
{
    /// <summary>
    /// Tries the placement's interstitial networks in document order until one shows an ad; one
    /// second later that network is asked to load the next. Returns at once; the game is never told.
    /// </summary>
    public void ShowInterstitial(PlaceholderName placeholderName)
    {
        if (!ShouldProceedForAds())
        {
            return;
        }
        var entry = FindPlacement(_rKAdType?._rKInterstitialMediation?._placeHolder, placeholderName);
        if (entry is null)
        {
            Log("ShowInterstitial(): PlaceholderName " + placeholderName + " Not Found Write in Json Server File or in Code");
            return;
        }
        Log("ShowInterstitial(): PlaceholderName " + placeholderName + " Found");
        foreach (var network in entry._adNetworkName ?? [])
        {
            switch (network)
            {
                case AdNetworkName.FACEBOOK:
                    continue;
                case AdNetworkName.ADMOB or AdNetworkName.UNITY or AdNetworkName.RKADS
                    or AdNetworkName.APPLOVIN or AdNetworkName.IRONSOURCE:
                    Log("ShowInterstitial(): Adnetwork " + network + " Found");
                    if (!ShowInterstitialOn(network))
                    {
                        continue;
                    }
                    if (network != AdNetworkName.RKADS)
                    {
                        StartRoutine(RequestInterstitialCR(network));
                    }
                    return;
                default:
                    Log("ShowInterstitial(): Adnetwork " + network + " Not Found Write in Json Server File or in Code");
                    continue;
            }
        }
    }

    /// <summary>One second of scaled time after a successful show, the network loads its next interstitial.</summary>
    public IEnumerator RequestInterstitialCR(AdNetworkName adNetworkName)
    {
        yield return Wait.Seconds(1);
        switch (adNetworkName)
        {
            case AdNetworkName.ADMOB:
                RequestAdmobInterstitial();
                break;
            case AdNetworkName.UNITY:
                RequestUnityInterstitial();
                break;
            case AdNetworkName.APPLOVIN:
                RequestAppLovinInterstitial();
                break;
            case AdNetworkName.IRONSOURCE:
                RequestISInterstitial();
                break;
        }
    }

    private bool ShowInterstitialOn(AdNetworkName network) => network switch
    {
        AdNetworkName.ADMOB => showAdmobInterstitial(),
        AdNetworkName.UNITY => ShowUnityInterstitial(),
        AdNetworkName.RKADS => ShowRkAdsInterstitial(),
        AdNetworkName.APPLOVIN => ShowAppLovinInterstitial(),
        AdNetworkName.IRONSOURCE => ShowISInterstitial(),
        _ => false,
    };

    // --- AdMob ---

    public void intializeAdmobInterstitial()
    {
        if (!ShouldProceedForAds())
        {
            return;
        }
        var ids = _rKAdNetworkIDS;
        if (ids is null || IsEmpty(ids._admobInterstitialID))
        {
            Log("AdmobInterstitial ID Empty");
            return;
        }
        if (_TestMode)
        {
            ids._admobInterstitialID = TestAdmobInterstitialUnit;
        }
        AM_Interstitial = Sdks.AdMob.CreateInterstitial(ids._admobInterstitialID!);
        RequestAdmobInterstitial();
    }

    public void RequestAdmobInterstitial()
    {
        if (!ShouldProceedForAds())
        {
            return;
        }
        AM_Interstitial?.LoadAd(new AdMobAdRequest());
    }

    /// <summary>Shows through the loading badge: the ad itself comes up 3 seconds later.</summary>
    public bool showAdmobInterstitial()
    {
        if (!ShouldProceedForAds())
        {
            return false;
        }
        if (IsEmpty(_rKAdNetworkIDS?._admobInterstitialID))
        {
            Log("AdmobInterstitial ID Empty");
            return false;
        }
        if (AM_Interstitial?.IsLoaded() != true)
        {
            return false;
        }
        LogAnalyticsEvent("showAdmobInterstitial");
        StartRoutine(AdloadingImgCR());
        return true;
    }

    /// <summary>Badge up, 3 seconds of scaled time, badge down, then the AdMob interstitial.</summary>
    public IEnumerator AdloadingImgCR()
    {
        if (_adLoadingImg is { IsDestroyed: false })
        {
            _adLoadingImg.SetActive(true);
        }
        yield return Wait.Seconds(3);
        if (_adLoadingImg is { IsDestroyed: false })
        {
            _adLoadingImg.SetActive(false);
        }
        AM_Interstitial?.Show();
    }

    // --- Unity Ads (placement "video" is loaded at start-up) ---

    public void RequestUnityInterstitial() => Sdks.UnityAds.Load(UnityAdVideoPlacement);

    public bool ShowUnityInterstitial()
    {
        if (!ShouldProceedForAds())
        {
            return false;
        }
        if (IsEmpty(_rKAdNetworkIDS?._unityAppID))
        {
            Log("Unity Ads ID Empty");
            return false;
        }
        var unity = Sdks.UnityAds;
        if (!unity.IsReady(UnityAdVideoPlacement))
        {
            Log("Unity Ad not available");
            return false;
        }
        LogAnalyticsEvent("ShowUnityInterstitial");
        unity.Show();
        return true;
    }

    // --- Cross promotion (loads itself; never re-requested) ---

    public bool ShowRkAdsInterstitial()
    {
        if (!ShouldProceedForAds())
        {
            return false;
        }
        var promo = CrossPromoInterstitialLink.Instance;
        if (promo is null || !promo.isLoaded())
        {
            Log("RkAd Ad not available");
            return false;
        }
        if (!_isDevBannerHide)
        {
            HideCurrentBanner();
        }
        promo.showInterstitial();
        return true;
    }

    // --- AppLovin ---

    public void InitializeAppLovinInterstitial() => Sdks.AppLovin.PreloadInterstitial();

    public void RequestAppLovinInterstitial() => Sdks.AppLovin.PreloadInterstitial();

    public bool ShowAppLovinInterstitial()
    {
        var appLovin = Sdks.AppLovin;
        if (appLovin.HasPreloadedInterstitial())
        {
            appLovin.ShowInterstitial();
            return true;
        }
        Log("AppLovin Interstitial Ad Not Ready. Requesting again ...");
        RequestAppLovinInterstitial();
        return false;
    }

    // --- IronSource ---

    public void InitializeISInterstitial()
    {
        var ironSource = Sdks.IronSource;
        ironSource.InterstitialAdReadyEvent += InterstitialAdReadyEvent;
        ironSource.InterstitialAdLoadFailedEvent += InterstitialAdLoadFailedEvent;
        ironSource.LoadInterstitial();
    }

    public void InterstitialAdReadyEvent() => Log("Iron source Interstitial Ad Loaded!!");

    public void InterstitialAdLoadFailedEvent(IronSourceError error) =>
        Log("Iron Source Interstitial Ad Load Failed With Error: " + error?.Description);

    public void RequestISInterstitial() => Sdks.IronSource.LoadInterstitial();

    public bool ShowISInterstitial()
    {
        var ironSource = Sdks.IronSource;
        if (ironSource.IsInterstitialReady())
        {
            ironSource.ShowInterstitial();
            return true;
        }
        Log("Iron source Interstitial Ad Not Ready. Requesting again ...");
        RequestISInterstitial();
        return false;
    }
}
