namespace CityFare.Kit.Ads;

/// <summary>Completion callback of a rewarded request; called only with an earned reward.</summary>
public delegate void OnRewardedComplete(string adState, string adTag);

/// <summary>Subscriber type of <see cref="RkAdsManager.onInterstitialCallback"/>.</summary>
public delegate void InterstitialCallBack(string adState, string adTag);
