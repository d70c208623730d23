namespace CityFare.Kit.CrossPromo;

/// <summary>Subscriber of the finished icon list.</summary>
public delegate void OnCrossPromoIconLoaded(IReadOnlyList<AppDetails> appDetails);

/// <summary>Subscriber of the finished interstitial list.</summary>
public delegate void OnInterstitialLoaded(IReadOnlyList<AppDetails> appDetails);

/// <summary>The promotional interstitial has a list to show; receives the ad type.</summary>
public delegate void OnAdLoaded(string type);

/// <summary>The promotional interstitial is being shown; receives the ad type.</summary>
public delegate void OnAdOpening(string type);

/// <summary>The promotional interstitial was closed; receives the ad type.</summary>
public delegate void OnAdClosed(string type);

/// <summary>Part of an ad network's notification shape; the promotional interstitial never fails to load.</summary>
public delegate void OnAdFailedToLoad(string error);

/// <summary>Part of an ad network's notification shape; the promotional interstitial never fails to show.</summary>
public delegate void OnAdFailedToShow(string error);

/// <summary>Part of an ad network's notification shape; the promotional interstitial gives no rewards.</summary>
public delegate void OnUserEarnedReward(string amount);
