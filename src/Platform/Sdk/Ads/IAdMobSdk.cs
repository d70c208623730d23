namespace CityFare.Platform.Sdk.Ads;

/// <summary>The AdMob SDK as the kit calls it.</summary>
public interface IAdMobSdk
{
    void Initialize(string appId);

    IAdMobInterstitial CreateInterstitial(string adUnitId);

    IAdMobRewardedAd CreateRewardedAd(string adUnitId);

    /// <summary>A banner view; a null size is accepted and makes every load fail.</summary>
    IAdMobBannerView CreateBannerView(string adUnitId, AdMobAdSize? size, AdMobAdPosition position);
}

/// <summary>One AdMob interstitial unit, loaded again for every showing. Notifications arrive on the main thread.</summary>
public interface IAdMobInterstitial
{
    event Action? OnAdLoaded;

    event Action<AdMobAdError>? OnAdFailedToLoad;

    /// <summary>The interstitial the player saw was closed.</summary>
    event Action? OnAdClosed;

    void LoadAd(AdMobAdRequest request);

    bool IsLoaded();

    void Show();
}

/// <summary>One AdMob rewarded ad: loads once, shows once. Notifications arrive on the main thread.</summary>
public interface IAdMobRewardedAd
{
    event Action? OnAdLoaded;

    event Action<AdMobAdError>? OnAdFailedToLoad;

    event Action? OnAdOpening;

    event Action<AdMobAdError>? OnAdFailedToShow;

    event Action<AdMobReward>? OnUserEarnedReward;

    event Action? OnAdClosed;

    void LoadAd(AdMobAdRequest request);

    bool IsLoaded();

    void Show();
}

/// <summary>An AdMob banner view. A loaded banner is displayed without a show call.</summary>
public interface IAdMobBannerView
{
    void LoadAd(AdMobAdRequest request);

    void Show();

    void Hide();

    /// <summary>Removes the banner for good; later calls on this view do nothing.</summary>
    void Destroy();
}
