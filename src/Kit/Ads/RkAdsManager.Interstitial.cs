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
        if (ShouldProceedForAds())
        {
            Walk(AdLoadKind.Interstitial, placeholderName);
        }
    }

    /// <summary>With pacing in the document, an interstitial that comes too soon after the last one is held back, with a line.</summary>
    private bool HeldByPacing()
    {
        if (SecondsUntilNextInterstitial <= 0)
        {
            return false;
        }
        Log("ShowInterstitial(): Paced, next interstitial in "
            + SecondsUntilNextInterstitial.ToString("0.0", CultureInfo.InvariantCulture) + " s");
        return true;
    }

    /// <summary>The pacing counts from this showing; an AdMob showing called off behind its badge puts the earlier time back.</summary>
    private void InterstitialShown()
    {
        _pacingBeforeAdmob = _lastInterstitialAt;
        _lastInterstitialAt = Engine.Time.Time;
    }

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

    /// <summary>
    /// Shows through the loading badge: the ad itself comes up 3 seconds later. Until then the loaded
    /// ad is promised to this dispatch, so a second one tries the next network.
    /// </summary>
    private void ShowAdmobInterstitialBehindBadge()
    {
        _admobInterstitialPending = true;
        StartRoutine(AdloadingImgCR());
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

    // --- Cross promotion (loads itself; never re-requested) ---

    /// <summary>The banner goes for the promotional interstitial (unless the game hid it) and comes back when it closes.</summary>
    private void ShowPromoInterstitialOverBanner()
    {
        if (!_isDevBannerHide)
        {
            HideCurrentBanner();
        }
        CrossPromoInterstitialLink.Instance!.showInterstitial();
    }

    // --- AppLovin ---

    internal void InitializeAppLovinInterstitial() => Sdks.AppLovin.PreloadInterstitial();

    internal void RequestAppLovinInterstitial() => Sdks.AppLovin.PreloadInterstitial();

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
}
