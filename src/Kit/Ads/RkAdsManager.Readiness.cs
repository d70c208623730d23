namespace CityFare.Kit.Ads;

/// <summary>
/// The decisions the dispatch makes, kept free of side effects so the dispatch and the tools that
/// show what it would do ask the same questions: how a network entry is treated in a walk, and
/// whether a network's show step would find an ad. The show steps ask these and then act (log,
/// show, load again). Also the manager's state those tools read: which networks were started and
/// which banner is up.
/// </summary>
public sealed partial class RkAdsManager
{
    private readonly HashSet<AdNetworkName> _initialised = [];

    /// <summary>Whether the network was started (for the promotional interstitial: listened to).</summary>
    public bool IsInitialised(AdNetworkName network) => _initialised.Contains(network);

    /// <summary>The network whose banner step succeeded; <see cref="AdNetworkName.NONE"/> for none.</summary>
    public AdNetworkName CurrentBannerNetwork => _currentBannerNetwork;

    /// <summary>The game hid the banner itself (it stays hidden around the promotional interstitial).</summary>
    public bool BannerHiddenByGame => _isDevBannerHide;

    /// <summary>How an interstitial walk treats <paramref name="network"/>.</summary>
    public static WaterfallRule InterstitialRule(AdNetworkName network) => RuleOf(network, AdLoadKind.Interstitial);

    /// <summary>How a rewarded walk treats <paramref name="network"/>: the promotional interstitial shows no rewarded videos and ends it.</summary>
    public static WaterfallRule RewardedRule(AdNetworkName network) => RuleOf(network, AdLoadKind.Rewarded);

    /// <summary>Whether <paramref name="network"/>'s interstitial show step would show an ad now.</summary>
    public AdReadiness InterstitialReadiness(AdNetworkName network) => ReadinessOf(network, AdLoadKind.Interstitial);

    /// <summary>Whether <paramref name="network"/>'s rewarded show step would start a video now.</summary>
    public AdReadiness RewardedReadiness(AdNetworkName network) => ReadinessOf(network, AdLoadKind.Rewarded);

    /// <summary>What <see cref="ShowInterstitial"/> would do for <paramref name="placement"/> now.</summary>
    public PlacementVerdict InterstitialVerdict(PlaceholderName placement) =>
        Verdict(placement, AdLoadKind.Interstitial);

    /// <summary>What <see cref="ShowRewardedVideo"/> would do for <paramref name="placement"/> now.</summary>
    public PlacementVerdict RewardedVerdict(PlaceholderName placement) =>
        Verdict(placement, AdLoadKind.Rewarded);

    private PlacementVerdict Verdict(PlaceholderName placement, AdLoadKind kind)
    {
        var entry = FindPlacement(TableOf(kind), placement);
        var steps = new List<WaterfallStep>();
        var serves = AdNetworkName.NONE;
        var paced = kind == AdLoadKind.Interstitial && _AllEnabled ? SecondsUntilNextInterstitial : 0;
        var ended = false;
        foreach (var network in entry?._adNetworkName ?? [])
        {
            if (!_AllEnabled || paced > 0 || serves != AdNetworkName.NONE || ended)
            {
                steps.Add(new WaterfallStep(network, !_AllEnabled ? StepVerdict.AdsOff : paced > 0 ? StepVerdict.Paced : StepVerdict.NotReached));
                continue;
            }
            var verdict = RuleOf(network, kind) switch
            {
                WaterfallRule.PassOver => StepVerdict.PassedOver,
                WaterfallRule.UnknownPassOver => StepVerdict.UnknownNetwork,
                WaterfallRule.UnknownEndsWalk => StepVerdict.EndsRewardedWalk,
                _ => ReadinessOf(network, kind) switch
                {
                    AdReadiness.Ready => StepVerdict.WouldShow,
                    AdReadiness.NoIdentifier => StepVerdict.NoIdentifier,
                    AdReadiness.PromisedToEarlierDispatch => StepVerdict.PromisedToEarlierDispatch,
                    _ => StepVerdict.NotLoaded,
                },
            };
            serves = verdict == StepVerdict.WouldShow ? network : serves;
            ended = verdict == StepVerdict.EndsRewardedWalk;
            steps.Add(new WaterfallStep(network, verdict));
        }
        return new PlacementVerdict(placement, kind, entry is not null, serves, steps, paced);
    }

    private AdReadiness ReadinessOf(AdNetworkName network, AdLoadKind kind) =>
        StepOf(network, kind) is { } step ? Readiness(step) : AdReadiness.NotLoaded;

    private static AdReadiness Loaded(bool loaded) => loaded ? AdReadiness.Ready : AdReadiness.NotLoaded;
}
