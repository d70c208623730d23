using System.Collections;
using CityFare.Platform.Engine;

namespace CityFare.Kit.Ads;

/// <summary>
/// The walk down a placement's networks, shared by interstitials and rewarded videos, and the one
/// table of what each network does for each ad kind: how it knows it has an ad, the lines it writes
/// when it has none, how it shows one and how it loads the next. The walk, the readiness questions,
/// the re-request after a showing and the load retries all read this table.
/// </summary>
public sealed partial class RkAdsManager
{
    /// <summary>Each network's interstitial and rewarded step, in network start-up order.</summary>
    private static readonly AdStep[] Steps =
    [
        // AdMob's interstitial comes up behind the loading badge, which asks for the next one once it has been shown.
        new(AdNetworkName.ADMOB, AdLoadKind.Interstitial, m => m.ShowAdmobInterstitialBehindBadge())
        {
            ChecksSwitch = true, Identifier = ids => ids._admobInterstitialID, NoIdentifierLine = "AdmobInterstitial ID Empty",
            Loaded = m => m._admobInterstitialPending ? AdReadiness.PromisedToEarlierDispatch : Loaded(m.AM_Interstitial?.IsLoaded() == true),
            AnalyticsEvent = "showAdmobInterstitial", Request = m => m.RequestAdmobInterstitial(), RequestsAfterBadge = true,
        },
        new(AdNetworkName.ADMOB, AdLoadKind.Rewarded, m => m.AM_rewardedAd!.Show())
        {
            ChecksSwitch = true, Identifier = ids => ids._admobRewardedID, NoIdentifierLine = "AdmobRewarded ID Empty",
            Loaded = m => Loaded(m.AM_rewardedAd?.IsLoaded() == true), AnalyticsEvent = "showAdmobRewardedAds", Request = m => m.RequestAdmobRewardedVideo(),
        },
        new(AdNetworkName.UNITY, AdLoadKind.Interstitial, m => m.Sdks.UnityAds.Show())
        {
            ChecksSwitch = true, Identifier = ids => ids._unityAppID, NoIdentifierLine = "Unity Ads ID Empty", NotReadyLine = "Unity Ad not available",
            Loaded = m => Loaded(m.Sdks.UnityAds.IsReady(m.UnityAdVideoPlacement)), AnalyticsEvent = "ShowUnityInterstitial", Request = m => m.RequestUnityInterstitial(),
        },
        new(AdNetworkName.UNITY, AdLoadKind.Rewarded, m => m.Sdks.UnityAds.Show(m.UnityAdRewardPlacement))
        {
            ChecksSwitch = true, Identifier = ids => ids._unityAppID, NoIdentifierLine = "Unity Ads ID Empty", NotReadyLine = "Unity Rewarded Ad not available",
            Loaded = m => Loaded(m.Sdks.UnityAds.IsReady(m.UnityAdRewardPlacement)), AnalyticsEvent = "ShowUnityRewardedAds", Request = m => m.RequestUnityRewardedAds(),
        },
        // The promotional interstitial loads itself and is never asked again.
        new(AdNetworkName.RKADS, AdLoadKind.Interstitial, m => m.ShowPromoInterstitialOverBanner())
        {
            ChecksSwitch = true, Loaded = _ => Loaded(CrossPromoInterstitialLink.Instance?.isLoaded() == true), NotReadyLine = "RkAd Ad not available",
        },
        new(AdNetworkName.IRONSOURCE, AdLoadKind.Interstitial, m => m.Sdks.IronSource.ShowInterstitial())
        {
            Loaded = m => Loaded(m.Sdks.IronSource.IsInterstitialReady()), NotReadyLine = "Iron source Interstitial Ad Not Ready. Requesting again ...",
            Request = m => m.RequestISInterstitial(), RequestsWhenNotReady = true,
        },
        // IronSource keeps a rewarded video loaded on its own: it is never asked to load one.
        new(AdNetworkName.IRONSOURCE, AdLoadKind.Rewarded, m => m.Sdks.IronSource.ShowRewardedVideo())
        {
            Loaded = m => Loaded(m.Sdks.IronSource.IsRewardedVideoAvailable()), NotReadyLine = "Iron Spurce Rewarded Not available. Requesting again....",
        },
        new(AdNetworkName.APPLOVIN, AdLoadKind.Interstitial, m => m.Sdks.AppLovin.ShowInterstitial())
        {
            Loaded = m => Loaded(m.Sdks.AppLovin.HasPreloadedInterstitial()), NotReadyLine = "AppLovin Interstitial Ad Not Ready. Requesting again ...",
            Request = m => m.RequestAppLovinInterstitial(), RequestsWhenNotReady = true,
        },
        new(AdNetworkName.APPLOVIN, AdLoadKind.Rewarded, m => m.Sdks.AppLovin.ShowRewardedInterstitial())
        {
            Loaded = m => Loaded(m.Sdks.AppLovin.IsIncentInterstitialReady()), NotReadyLine = "AppLovin Rewarded Not available. Requesting again....",
            Request = m => m.RequestAppLovinRewarded(), RequestsWhenNotReady = true,
        },
    ];

    /// <summary>How a walk ended.</summary>
    private enum WalkEnd
    {
        NotInTable,
        Paced,
        Shown,
        EndedAtUnknownNetwork,
        NoNetworkShowed,
    }

    /// <summary>The network's step for <paramref name="kind"/>; null for a network with none.</summary>
    private static AdStep? StepOf(AdNetworkName network, AdLoadKind kind)
    {
        foreach (var step in Steps)
        {
            if (step.Network == network && step.Kind == kind)
            {
                return step;
            }
        }
        return null;
    }

    /// <summary>How a walk of <paramref name="kind"/> treats <paramref name="network"/>: Facebook is passed over without a line; a network with no step is named as not found.</summary>
    private static WaterfallRule RuleOf(AdNetworkName network, AdLoadKind kind) =>
        network == AdNetworkName.FACEBOOK ? WaterfallRule.PassOver
        : StepOf(network, kind) is not null ? WaterfallRule.Try
        : kind == AdLoadKind.Interstitial ? WaterfallRule.UnknownPassOver
        : WaterfallRule.UnknownEndsWalk;

    private PlaceHolder[]? TableOf(AdLoadKind kind) => kind == AdLoadKind.Interstitial
        ? _rKAdType?._rKInterstitialMediation?._placeHolder
        : _rKAdType?._rKRewardedMediation?._placeHolder;

    /// <summary>
    /// Looks the placement up and tries its networks in document order until one shows; one second
    /// after a showing that network loads its next ad.
    /// </summary>
    private WalkEnd Walk(AdLoadKind kind, PlaceholderName placeholderName)
    {
        var caller = kind == AdLoadKind.Interstitial ? "ShowInterstitial(): " : "ShowRewardedVideo(): ";
        var entry = FindPlacement(TableOf(kind), placeholderName);
        if (entry is null)
        {
            Log(caller + "PlaceholderName " + placeholderName + " Not Found Write in Json Server File or in Code");
            return WalkEnd.NotInTable;
        }
        Log(caller + "PlaceholderName " + placeholderName + " Found");
        if (kind == AdLoadKind.Interstitial && HeldByPacing())
        {
            return WalkEnd.Paced;
        }
        foreach (var network in entry._adNetworkName ?? [])
        {
            var rule = RuleOf(network, kind);
            if (rule == WaterfallRule.PassOver)
            {
                continue;
            }
            if (rule != WaterfallRule.Try)
            {
                Log(caller + "Adnetwork " + network + " Not Found Write in Json Server File or in Code");
                if (rule == WaterfallRule.UnknownEndsWalk)
                {
                    return WalkEnd.EndedAtUnknownNetwork;
                }
                continue;
            }
            Log(caller + "Adnetwork " + network + " Found");
            var step = StepOf(network, kind)!;
            if (TryShow(step))
            {
                AfterShowing(step);
                return WalkEnd.Shown;
            }
        }
        return WalkEnd.NoNetworkShowed;
    }

    /// <summary>The network's show step: shows an ad when it has one, else writes its line (and, where it does, asks for a load).</summary>
    private bool TryShow(AdStep step)
    {
        switch (Readiness(step))
        {
            case AdReadiness.Ready:
                break;
            case AdReadiness.NoIdentifier:
                Log(step.NoIdentifierLine!);
                return false;
            default:
                if (step.NotReadyLine is { } line)
                {
                    Log(line);
                }
                if (step.RequestsWhenNotReady)
                {
                    step.Request!(this);
                }
                return false;
        }
        if (step.AnalyticsEvent is { } eventName)
        {
            LogAnalyticsEvent(eventName);
        }
        step.Show(this);
        return true;
    }

    private void AfterShowing(AdStep step)
    {
        if (step.Kind == AdLoadKind.Interstitial)
        {
            InterstitialShown();
        }
        else
        {
            RewardedVideoShown();
        }
        if (!step.RequestsAfterBadge && step.Request is not null)
        {
            StartRoutine(step.Kind == AdLoadKind.Interstitial ? RequestInterstitialCR(step.Network) : RequestRewardedCR(step.Network));
        }
    }

    // The show steps and re-request routines by the names the kit's users know them by: each is its row of the table.
    public bool showAdmobInterstitial() => TryShow(StepOf(AdNetworkName.ADMOB, AdLoadKind.Interstitial)!);

    public bool ShowUnityInterstitial() => TryShow(StepOf(AdNetworkName.UNITY, AdLoadKind.Interstitial)!);

    public bool ShowRkAdsInterstitial() => TryShow(StepOf(AdNetworkName.RKADS, AdLoadKind.Interstitial)!);

    public bool ShowAppLovinInterstitial() => TryShow(StepOf(AdNetworkName.APPLOVIN, AdLoadKind.Interstitial)!);

    public bool ShowISInterstitial() => TryShow(StepOf(AdNetworkName.IRONSOURCE, AdLoadKind.Interstitial)!);

    public bool showAdmobRewardedAds() => TryShow(StepOf(AdNetworkName.ADMOB, AdLoadKind.Rewarded)!);

    public bool ShowUnityRewardedAds() => TryShow(StepOf(AdNetworkName.UNITY, AdLoadKind.Rewarded)!);

    public bool ShowApplovinRewarded() => TryShow(StepOf(AdNetworkName.APPLOVIN, AdLoadKind.Rewarded)!);

    public bool ShowISRewarded() => TryShow(StepOf(AdNetworkName.IRONSOURCE, AdLoadKind.Rewarded)!);

    /// <summary>One second after an interstitial of <paramref name="adNetworkName"/> was shown, that network loads its next one.</summary>
    public IEnumerator RequestInterstitialCR(AdNetworkName adNetworkName) => RequestAgainCR(StepOf(adNetworkName, AdLoadKind.Interstitial)!);

    /// <summary>One second after a video of <paramref name="adNetworkName"/> was shown (or an AdMob video closed), that network loads its next one.</summary>
    public IEnumerator RequestRewardedCR(AdNetworkName adNetworkName) => RequestAgainCR(StepOf(adNetworkName, AdLoadKind.Rewarded)!);

    private AdReadiness Readiness(AdStep step) =>
        step.ChecksSwitch && !_AllEnabled ? AdReadiness.AdsOff
        : step.Identifier is { } identifier && IsEmpty(_rKAdNetworkIDS is { } ids ? identifier(ids) : null) ? AdReadiness.NoIdentifier
        : step.Loaded(this);

    /// <summary>One second of scaled time after a showing (or an AdMob video's close), the network loads its next ad.</summary>
    private IEnumerator RequestAgainCR(AdStep step)
    {
        yield return Wait.Seconds(1);
        step.Request!(this);
    }

    /// <summary>A network's request step for the kind, if it has one: after a showing, a close, or a failed load.</summary>
    private void RequestLoad(AdNetworkName network, AdLoadKind kind) => StepOf(network, kind)?.Request?.Invoke(this);

    /// <summary>One network's step for one ad kind; see <see cref="Steps"/>.</summary>
    /// <param name="Network">The network whose step this is.</param>
    /// <param name="Kind">Interstitial or rewarded.</param>
    /// <param name="Show">Shows the ad, once the step has found one ready.</param>
    private sealed record AdStep(AdNetworkName Network, AdLoadKind Kind, Action<RkAdsManager> Show)
    {
        /// <summary>The step passes on while ads are switched off.</summary>
        public bool ChecksSwitch { get; init; }

        /// <summary>The identifier the step needs; null for a network that checks none here.</summary>
        public Func<RkAdNetworkIDS, string?>? Identifier { get; init; }

        public string? NoIdentifierLine { get; init; }

        /// <summary>Whether the network has an ad to show, once the switch and identifier have passed.</summary>
        public required Func<RkAdsManager, AdReadiness> Loaded { get; init; }

        /// <summary>The line written when no ad is ready; null for a network passed over silently.</summary>
        public string? NotReadyLine { get; init; }

        public bool RequestsWhenNotReady { get; init; }

        public string? AnalyticsEvent { get; init; }

        /// <summary>Asks the network to load its next ad; null for a network that loads by itself.</summary>
        public Action<RkAdsManager>? Request { get; init; }

        /// <summary>The next ad is asked for a second after the ad comes up behind the loading badge, not a second after the dispatch.</summary>
        public bool RequestsAfterBadge { get; init; }
    }
}
