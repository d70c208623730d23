namespace CityFare.Platform.Sdk.Ads;

/// <summary>AppLovin's banner position codes, passed as a (horizontal, vertical) pair.</summary>
public static class AppLovinPosition
{
    public const int Center = -10000;
    public const int Left = -20000;
    public const int Right = -30000;
    public const int Top = -40000;
    public const int Bottom = -50000;
}

/// <summary>Event strings AppLovin delivers to its listener object. Reward approval carries "|amount|currency".</summary>
public static class AppLovinEvents
{
    public const string LoadedInterstitial = "LOADEDINTER";
    public const string LoadInterstitialFailed = "LOADINTERFAILED";
    public const string DisplayedInterstitial = "DISPLAYEDINTER";
    public const string HiddenInterstitial = "HIDDENINTER";
    public const string LoadedRewarded = "LOADEDREWARDED";
    public const string LoadRewardedFailed = "LOADREWARDEDFAILED";
    public const string RewardApprovedInfo = "REWARDAPPROVEDINFO";
    public const string RewardRejected = "REWARDREJECTED";
    public const string HiddenRewarded = "HIDDENREWARDED";
    public const string LoadedBanner = "LOADEDBANNER";
    public const string LoadBannerFailed = "LOADBANNERFAILED";
}

/// <summary>
/// A component that takes AppLovin's event strings. AppLovin finds the scene object named in
/// <see cref="IAppLovinSdk.SetEventListener"/> and calls every such component on it.
/// </summary>
public interface IAppLovinEventReceiver
{
    void onAppLovinEventReceived(string ev);
}

/// <summary>The AppLovin SDK as the kit calls it (default zone only).</summary>
public interface IAppLovinSdk
{
    void SetSdkKey(string sdkKey);

    void InitializeSdk();

    void PreloadInterstitial();

    bool HasPreloadedInterstitial();

    void ShowInterstitial();

    void LoadRewardedInterstitial();

    bool IsIncentInterstitialReady();

    void ShowRewardedInterstitial();

    void SetAdWidth(int width);

    /// <summary>Shows the banner at a (horizontal, vertical) pair of <see cref="AppLovinPosition"/> codes.</summary>
    void ShowAd(int horizontal, int vertical);

    /// <summary>Shows the banner where it was last placed.</summary>
    void ShowAd();

    void HideAd();

    /// <summary>Names the scene object whose <see cref="IAppLovinEventReceiver"/> components get the event strings.</summary>
    void SetEventListener(string sceneObjectName);
}
