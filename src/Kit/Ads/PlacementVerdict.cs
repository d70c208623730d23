namespace CityFare.Kit.Ads;

/// <summary>What a dispatch would do with one entry of a placement's network list right now.</summary>
public enum StepVerdict
{
    /// <summary>This network would show the ad.</summary>
    WouldShow,
    AdsOff,
    NoIdentifier,
    NotLoaded,
    PromisedToEarlierDispatch,

    /// <summary>Facebook: passed over without a line.</summary>
    PassedOver,

    /// <summary>A network with no show step in an interstitial walk: named as not found, passed over.</summary>
    UnknownNetwork,

    /// <summary>A network with no rewarded show step (the promotional interstitial included): the rewarded walk ends here.</summary>
    EndsRewardedWalk,

    /// <summary>The interstitial pacing holds every network back.</summary>
    Paced,

    /// <summary>An earlier entry served the placement or ended the walk.</summary>
    NotReached,
}

/// <summary>One entry of a placement's network list with its verdict.</summary>
public readonly record struct WaterfallStep(AdNetworkName Network, StepVerdict Verdict);

/// <summary>
/// What <see cref="RkAdsManager.ShowInterstitial"/> or <see cref="RkAdsManager.ShowRewardedVideo"/>
/// would do for a placement right now: which network would serve it (<see cref="AdNetworkName.NONE"/>
/// for none) and every entry's verdict. Built from the same decisions the dispatch makes.
/// </summary>
public sealed record PlacementVerdict(
    PlaceholderName Placement,
    AdLoadKind Kind,
    bool InDocument,
    AdNetworkName Serves,
    IReadOnlyList<WaterfallStep> Steps,
    double PacedSeconds)
{
    /// <summary>True when the walk would end without an ad and the player would see the "not available" alert (rewarded only).</summary>
    public bool AlertsPlayer => Kind == AdLoadKind.Rewarded && InDocument && Serves == AdNetworkName.NONE
        && Steps.All(s => s.Verdict is not (StepVerdict.EndsRewardedWalk or StepVerdict.AdsOff));
}
