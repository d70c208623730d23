using System.Collections;
using System.Globalization;
using CityFare.Platform.Engine;
using CityFare.Platform.Sdk.Ads;

namespace CityFare.Kit.Ads;

/// <summary>Interstitial dispatch and the per-network interstitial steps.</summary>
public sealed partial class RkAdsManager
{
    /// <summary>The end of the line written when an AdMob interstitial waiting behind its badge is called off.</summary>
    public const string LoadingCancelledLine = ", so the AdMob interstitial is not shown; it stays loaded for the next placement";

    private double? _lastInterstitialAt;
    private double? _pacingBeforeAdmob;
    private bool _admobInterstitialPending;
    private bool _admobInterstitialShowing;
    private bool _rewardedShownDuringBadge;
    private readonly List<Action> _afterAd = [];

    /// <summary>True while the "Ad loading…" badge is up or the AdMob interstitial it announced is on screen.</summary>
    public bool IsAdLoadingOrShowing => _admobInterstitialPending || _admobInterstitialShowing;

    /// <summary>
    /// Runs <paramref name="action"/> now, or, while <see cref="IsAdLoadingOrShowing"/>, once that ad has closed
    /// or was called off: a tap made under the badge is carried out after the ad, not lost to it.
    /// </summary>
    public void RunAfterAd(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsAdLoadingOrShowing)
        {
            _afterAd.Add(action);
        }
        else
        {
            action();
        }
    }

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
            switch (InterstitialRule(network))
            {
                case WaterfallRule.PassOver:
                    continue;
                case WaterfallRule.Try:
                    Log("ShowInterstitial(): Adnetwork " + network + " Found");
                    if (!ShowInterstitialOn(network))
                    {
                        continue;
                    }
                    _pacingBeforeAdmob = _lastInterstitialAt;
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

    internal void intializeAdmobInterstitial()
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
        interstitial.OnAdClosed += HandleAdmobInterstitialClosed;
        AM_Interstitial = interstitial;
        RequestAdmobInterstitial();
    }

    internal void RequestAdmobInterstitial()
    {
        if (!ShouldProceedForAds())
        {
            return;
        }
        AM_Interstitial?.LoadAd(new AdMobAdRequest());
    }

    /// <summary>Shows through the loading badge: the ad itself comes up 3 seconds later.</summary>
    internal bool showAdmobInterstitial()
    {
        if (!ShouldProceedForAds())
        {
            return false;
        }
        // An ad already promised to an earlier dispatch counts as not loaded, so the next network is tried.
        switch (InterstitialReadiness(AdNetworkName.ADMOB))
        {
            case AdReadiness.NoIdentifier:
                Log("AdmobInterstitial ID Empty");
                return false;
            case not AdReadiness.Ready:
                return false;
        }
        LogAnalyticsEvent("showAdmobInterstitial");
        _admobInterstitialPending = true;
        StartRoutine(AdloadingImgCR());
        return true;
    }

    /// <summary>
    /// Badge up, 3 seconds of scaled time, badge down, then the AdMob interstitial that was loaded
    /// when the dispatch chose it; one second after the showing the next one is asked for. When the
    /// scene it was asked for closes first (a level chosen: the wait would end over the running
    /// level), or a rewarded video is shown meanwhile (a failed level continued: the level runs again
    /// after it), the badge goes at once and nothing is shown; the ad stays loaded and does not count
    /// for the pacing.
    /// </summary>
    public IEnumerator AdloadingImgCR()
    {
        var scene = Engine.Scenes.Active;
        SetLoadingBadge(true);
        _rewardedShownDuringBadge = false;
        var until = Engine.Time.Time + 3;
        yield return Wait.Until(() => Engine.Time.Time >= until || !ReferenceEquals(Engine.Scenes.Active, scene) || _rewardedShownDuringBadge);
        SetLoadingBadge(false);
        _admobInterstitialPending = false;
        var calledOff = !ReferenceEquals(Engine.Scenes.Active, scene) ? "its scene closed during the loading wait"
            : _rewardedShownDuringBadge ? "a rewarded video was shown during the loading wait"
            : null;
        if (calledOff is not null)
        {
            Log("AdloadingImgCR(): " + calledOff + LoadingCancelledLine);
            _lastInterstitialAt = _pacingBeforeAdmob;
            RunQueuedAfterAd();
            yield break;
        }
        // Only an ad that is really shown comes back with a close; otherwise the taps waiting for it run now.
        _admobInterstitialShowing = AM_Interstitial?.IsLoaded() == true;
        AM_Interstitial?.Show();
        StartRoutine(RequestInterstitialCR(AdNetworkName.ADMOB));
        if (!_admobInterstitialShowing)
        {
            RunQueuedAfterAd();
        }
    }

    /// <summary>A rewarded video took the moment an AdMob interstitial is waiting for behind its badge.</summary>
    private void RewardedVideoShown() => _rewardedShownDuringBadge = _admobInterstitialPending;

    private void SetLoadingBadge(bool active)
    {
        if (_adLoadingImg is { IsDestroyed: false })
        {
            _adLoadingImg.SetActive(active);
        }
    }

    private void HandleAdmobInterstitialClosed()
    {
        _admobInterstitialShowing = false;
        RunQueuedAfterAd();
    }

    private void RunQueuedAfterAd()
    {
        var queued = _afterAd.ToArray();
        _afterAd.Clear();
        foreach (var action in queued)
        {
            action();
        }
    }

    // --- Unity Ads (placement "video" is loaded at start-up) ---

    internal void RequestUnityInterstitial() => Sdks.UnityAds.Load(UnityAdVideoPlacement);

    internal bool ShowUnityInterstitial()
    {
        if (!ShouldProceedForAds())
        {
            return false;
        }
        switch (InterstitialReadiness(AdNetworkName.UNITY))
        {
            case AdReadiness.NoIdentifier:
                Log("Unity Ads ID Empty");
                return false;
            case not AdReadiness.Ready:
                Log("Unity Ad not available");
                return false;
        }
        LogAnalyticsEvent("ShowUnityInterstitial");
        Sdks.UnityAds.Show();
        return true;
    }

    // --- Cross promotion (loads itself; never re-requested) ---

    internal bool ShowRkAdsInterstitial()
    {
        if (!ShouldProceedForAds())
        {
            return false;
        }
        var promo = CrossPromoInterstitialLink.Instance;
        if (promo is null || InterstitialReadiness(AdNetworkName.RKADS) != AdReadiness.Ready)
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

    internal void InitializeAppLovinInterstitial() => Sdks.AppLovin.PreloadInterstitial();

    internal void RequestAppLovinInterstitial() => Sdks.AppLovin.PreloadInterstitial();

    internal bool ShowAppLovinInterstitial()
    {
        if (InterstitialReadiness(AdNetworkName.APPLOVIN) == AdReadiness.Ready)
        {
            Sdks.AppLovin.ShowInterstitial();
            return true;
        }
        Log("AppLovin Interstitial Ad Not Ready. Requesting again ...");
        RequestAppLovinInterstitial();
        return false;
    }

    // --- IronSource ---

    internal void InitializeISInterstitial()
    {
        var ironSource = Sdks.IronSource;
        ironSource.InterstitialAdReadyEvent += InterstitialAdReadyEvent;
        ironSource.InterstitialAdLoadFailedEvent += InterstitialAdLoadFailedEvent;
        ironSource.LoadInterstitial();
    }

    internal void InterstitialAdReadyEvent()
    {
        Log("Iron source Interstitial Ad Loaded!!");
        LoadSucceeded(AdNetworkName.IRONSOURCE, AdLoadKind.Interstitial);
    }

    /// <summary>Logged, then asked again after the growing delay.</summary>
    internal void InterstitialAdLoadFailedEvent(IronSourceError error)
    {
        Log("Iron Source Interstitial Ad Load Failed With Error: " + error?.Description);
        LoadFailed(AdNetworkName.IRONSOURCE, AdLoadKind.Interstitial);
    }

    internal void RequestISInterstitial() => Sdks.IronSource.LoadInterstitial();

    internal bool ShowISInterstitial()
    {
        if (InterstitialReadiness(AdNetworkName.IRONSOURCE) == AdReadiness.Ready)
        {
            Sdks.IronSource.ShowInterstitial();
            return true;
        }
        Log("Iron source Interstitial Ad Not Ready. Requesting again ...");
        RequestISInterstitial();
        return false;
    }
}
