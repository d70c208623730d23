namespace CityFare.Platform.Sdk.Ads;

/// <summary>An IronSource failure, with its description.</summary>
public sealed record IronSourceError(int Code, string Description);

/// <summary>The placement a rewarded video paid out for.</summary>
public sealed record IronSourcePlacement(string PlacementName, string RewardName, int RewardAmount);

/// <summary>IronSource's banner positions.</summary>
public enum IronSourceBannerPosition
{
    TOP,
    BOTTOM,
}

/// <summary>IronSource's standard banner, 320 × 50.</summary>
public sealed record IronSourceBannerSize(int Width, int Height)
{
    public static IronSourceBannerSize BANNER { get; } = new(320, 50);
}

/// <summary>
/// The IronSource SDK as the kit calls it: interstitial, rewarded video (which it loads on its
/// own) and banner. Events are raised on the main thread.
/// </summary>
public interface IIronSourceSdk
{
    event Action? InterstitialAdReadyEvent;

    event Action<IronSourceError>? InterstitialAdLoadFailedEvent;

    event Action<bool>? RewardedVideoAvailabilityChangedEvent;

    event Action<IronSourcePlacement>? RewardedVideoAdRewardedEvent;

    event Action<IronSourceError>? RewardedVideoAdShowFailedEvent;

    event Action? BannerAdLoadedEvent;

    event Action<IronSourceError>? BannerAdLoadFailedEvent;

    /// <summary>Starts every ad unit with the app key.</summary>
    void Init(string appKey);

    void LoadInterstitial();

    bool IsInterstitialReady();

    void ShowInterstitial();

    bool IsRewardedVideoAvailable();

    void ShowRewardedVideo();

    void LoadBanner(IronSourceBannerSize size, IronSourceBannerPosition position);

    void DisplayBanner();

    void HideBanner();
}
