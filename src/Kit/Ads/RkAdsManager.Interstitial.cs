using System.Collections;
using System.Globalization;
using CityFare.Platform.Engine;
using CityFare.Platform.Sdk.Ads;

namespace CityFare.Kit.Ads;

/// <summary>Interstitial dispatch and the per-network interstitial steps.</summary>
public sealed partial class RkAdsManager
{
    private double? _lastInterstitialAt;
    private bool _admobInterstitialPending;

    /// <summary>
    /// Scaled seconds until the document's pacing lets the next interstitial through, on any
    /// placement; 0 when one may be shown now or the document sets no pacing.
    /// </summary>
    public double SecondsUntilNextInterstitial =>
        _rKAdType?._rKInterstitialMediation?._pacingSeconds is { } pacing && _lastInterstitialAt is { } last
            ? Math.Max(0, last + pacing - Engine.Time.Time)
            : 0;

    /// <summary>
    /// Tries the placement's interstitial networks in document order until one shows an ad; one
    /// second after the showing that network is asked to load the next. Returns at once; the game
    /// is never told. With pacing in the document, a call that comes too soon after the last
    /// interstitial shows nothing.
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
        if (SecondsUntilNextInterstitial > 0)
        {
            Log("ShowInterstitial(): Paced, next interstitial in "
                + SecondsUntilNextInterstitial.ToString("0.0", CultureInfo.InvariantCulture) + " s");
            return;
        }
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
                    _lastInterstitialAt = Engine.Time.Time;
                    // AdMob's ad comes up after the loading badge; its next one is asked for once it has been shown.
                    if (network is not (AdNetworkName.RKADS or AdNetworkName.ADMOB))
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
        var interstitial = Sdks.AdMob.CreateInterstitial(ids._admobInterstitialID!);
        interstitial.OnAdLoaded += () => LoadSucceeded(AdNetworkName.ADMOB, AdLoadKind.Interstitial);
        interstitial.OnAdFailedToLoad += _ => LoadFailed(AdNetworkName.ADMOB, AdLoadKind.Interstitial);
        AM_Interstitial = interstitial;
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
        // An ad already promised to an earlier dispatch counts as not loaded, so the next network is tried.
        if (_admobInterstitialPending || AM_Interstitial?.IsLoaded() != true)
        {
            return false;
        }
        LogAnalyticsEvent("showAdmobInterstitial");
        _admobInterstitialPending = true;
        StartRoutine(AdloadingImgCR());
        return true;
    }

    /// <summary>
    /// Badge up, 3 seconds of scaled time, badge down, then the AdMob interstitial that was loaded
    /// when the dispatch chose it; one second after the showing the next one is asked for.
    /// </summary>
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
        _admobInterstitialPending = false;
        AM_Interstitial?.Show();
        StartRoutine(RequestInterstitialCR(AdNetworkName.ADMOB));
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

    public void InterstitialAdReadyEvent()
    {
        Log("Iron source Interstitial Ad Loaded!!");
        LoadSucceeded(AdNetworkName.IRONSOURCE, AdLoadKind.Interstitial);
    }

    /// <summary>Logged, then asked again after the growing delay.</summary>
    public void InterstitialAdLoadFailedEvent(IronSourceError error)
    {
        Log("Iron Source Interstitial Ad Load Failed With Error: " + error?.Description);
        LoadFailed(AdNetworkName.IRONSOURCE, AdLoadKind.Interstitial);
    }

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
