namespace CityFare.Platform.Sdk.Ads;

/// <summary>
/// How the desktop test networks behave. Fill is the chance, 0 … 1, that a load finds an ad;
/// times are real seconds.
/// </summary>
public sealed record DesktopAdSettings
{
    public double AdMobFill { get; init; } = 0.9;

    public double UnityAdsFill { get; init; } = 0.9;

    public double IronSourceFill { get; init; } = 0.8;

    public double AppLovinFill { get; init; } = 0.8;

    /// <summary>Shortest and longest time a load takes; each load picks a time in between.</summary>
    public double MinLoadSeconds { get; init; } = 0.4;

    public double MaxLoadSeconds { get; init; } = 1.6;

    /// <summary>How long an interstitial stays up before it can be closed.</summary>
    public double CloseAfterSeconds { get; init; } = 3;

    /// <summary>Length of a rewarded video; the reward needs all of it.</summary>
    public double RewardedVideoSeconds { get; init; } = 5;

    /// <summary>After a failed fill, IronSource tries again by itself this much later.</summary>
    public double IronSourceRetrySeconds { get; init; } = 5;

    /// <summary>Seed of the fill and delay draws; null draws differently every run.</summary>
    public int? Seed { get; init; }
}
