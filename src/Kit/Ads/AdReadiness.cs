namespace CityFare.Kit.Ads;

/// <summary>Whether one network can show its interstitial or rewarded ad right now, and if not, why.</summary>
public enum AdReadiness
{
    Ready,

    /// <summary>Ads are switched off; the steps that check the switch pass on.</summary>
    AdsOff,

    /// <summary>The network's identifier is empty.</summary>
    NoIdentifier,

    /// <summary>The network has no ad loaded (or no promotional interstitial exists).</summary>
    NotLoaded,

    /// <summary>AdMob's loaded interstitial is already promised to an earlier dispatch that is waiting out the loading badge.</summary>
    PromisedToEarlierDispatch,
}

/// <summary>What a dispatch does with one entry of a placement's network list.</summary>
public enum WaterfallRule
{
    /// <summary>Passed over without a line (Facebook).</summary>
    PassOver,

    /// <summary>The network's show step is tried.</summary>
    Try,

    /// <summary>Named as not found and passed over (an interstitial walk).</summary>
    UnknownPassOver,

    /// <summary>Named as not found, and the walk ends there (a rewarded walk; the promotional interstitial included).</summary>
    UnknownEndsWalk,
}
