/*
 * Stands in for four ad network SDKs so that a test can drive ad code without real ads. FakeAdSdks
 * builds one fake per network, gives them one shared call list, and bundles them into the
 * AdNetworkSdks that the code under test receives. Action calls append a line to that list and
 * return at once; readiness queries such as IsLoaded or IsReady answer from state and leave no
 * line. No SDK method raises a notification, so a test calls the code, checks the list, sets
 * readiness, then calls a Raise method, which runs the handlers synchronously.
 */
using CityFare.Platform.Sdk.Ads;

namespace CityFare.Support.Fakes;

/// <summary>
/// Scriptable fakes of the four ad network SDKs. Every call is written to one shared list, in
/// order, as "Network.Call(arguments)"; readiness is set by the test, and notifications are
/// raised by the test through the Raise… methods.
/// </summary>
public sealed class FakeAdSdks
{
    public FakeAdSdks()
    {
        // Calls is already set here, since property initializers run before the constructor body.
        // The four fakes must exist before Sdks is built from them, as it is handed these same
        // instances.
        AdMob = new FakeAdMob(Calls);
        Unity = new FakeUnityAds(Calls);
        IronSource = new FakeIronSource(Calls);
        AppLovin = new FakeAppLovin(Calls);
        Sdks = new AdNetworkSdks(AdMob, Unity, IronSource, AppLovin);
    }

    /// <summary>
    /// The fakes keep a reference to this very list, so a test may clear it between steps and later
    /// calls still land here. One list for four networks makes the order across networks checkable,
    /// for instance that one was tried before another.
    /// </summary>
    public List<string> Calls { get; } = [];

    public FakeAdMob AdMob { get; }

    public FakeUnityAds Unity { get; }

    public FakeIronSource IronSource { get; }

    public FakeAppLovin AppLovin { get; }

    public AdNetworkSdks Sdks { get; }
}

public sealed class FakeAdMob(List<string> calls) : IAdMobSdk
{
    /// <summary>
    /// Grows by one per CreateInterstitial call. Earlier ads stay, so a test can still raise events
    /// on one that has since been replaced.
    /// </summary>
    public List<FakeAdMobInterstitial> Interstitials { get; } = [];

    public List<FakeAdMobRewardedAd> RewardedAds { get; } = [];

    public List<FakeAdMobBanner> Banners { get; } = [];

    /// <summary>Whether interstitials made from now on report loaded after a load.</summary>
    public bool FillInterstitials { get; set; }

    /// <summary>Whether rewarded ads made from now on report loaded after a load.</summary>
    public bool FillRewarded { get; set; }

    /// <summary>
    /// The ad created last, or null while none has been created; the same goes for Rewarded.
    /// </summary>
    public FakeAdMobInterstitial? Interstitial => Interstitials.LastOrDefault();

    public FakeAdMobRewardedAd? Rewarded => RewardedAds.LastOrDefault();

    public void Initialize(string appId) => calls.Add($"AdMob.Initialize({appId})");

    public IAdMobInterstitial CreateInterstitial(string adUnitId)
    {
        calls.Add($"AdMob.CreateInterstitial({adUnitId})");
        var ad = new FakeAdMobInterstitial(calls, this);
        Interstitials.Add(ad);
        return ad;
    }

    public IAdMobRewardedAd CreateRewardedAd(string adUnitId)
    {
        calls.Add($"AdMob.CreateRewardedAd({adUnitId})");
        var ad = new FakeAdMobRewardedAd(calls, this);
        RewardedAds.Add(ad);
        return ad;
    }

    public IAdMobBannerView CreateBannerView(string adUnitId, AdMobAdSize? size, AdMobAdPosition position)
    {
        // A null size is written as "no size", so leaving the size out shows in the call line.
        calls.Add($"AdMob.CreateBannerView({adUnitId},{size?.Name ?? "no size"},{position})");
        var banner = new FakeAdMobBanner(calls);
        Banners.Add(banner);
        return banner;
    }
}

/// <summary>
/// Its call lines carry no ad unit id; that appears only in the line written when the ad was
/// created. With several interstitials alive, their loads and shows look alike in the list.
/// </summary>
public sealed class FakeAdMobInterstitial(List<string> calls, FakeAdMob network) : IAdMobInterstitial
{
    public event Action? OnAdLoaded;

    public event Action<AdMobAdError>? OnAdFailedToLoad;

    public bool Loaded { get; set; }

    /// <summary>
    /// Raises the event only and leaves Loaded as it is. With no subscriber it does nothing.
    /// </summary>
    public void RaiseLoaded() => OnAdLoaded?.Invoke();

    public void RaiseFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(new AdMobAdError(message));

    public event Action? OnAdClosed;

    public void RaiseClosed() => OnAdClosed?.Invoke();

    public void LoadAd(AdMobAdRequest request)
    {
        calls.Add("AdMob.Interstitial.LoadAd");
        // The flag is read at each load, not when the ad is created, so changing FillInterstitials
        // also affects an existing ad at its next load. OnAdLoaded is not raised here; the test
        // does that with RaiseLoaded.
        Loaded = network.FillInterstitials;
    }

    public bool IsLoaded() => Loaded;

    public void Show()
    {
        calls.Add("AdMob.Interstitial.Show");
        // A shown ad is used up: IsLoaded returns false until another load with filling on, or
        // until the test sets Loaded.
        Loaded = false;
    }
}

/// <summary>
/// Opening, reward, failure and close are separate raises with no order enforced, so a test can
/// play a close without a reward, or a reward that arrives after the close.
/// </summary>
public sealed class FakeAdMobRewardedAd(List<string> calls, FakeAdMob network) : IAdMobRewardedAd
{
    public event Action? OnAdLoaded;

    public event Action<AdMobAdError>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action<AdMobAdError>? OnAdFailedToShow;

    public event Action<AdMobReward>? OnUserEarnedReward;

    public event Action? OnAdClosed;

    public bool Loaded { get; set; }

    public void LoadAd(AdMobAdRequest request)
    {
        calls.Add("AdMob.Rewarded.LoadAd");
        Loaded = network.FillRewarded;
    }

    public bool IsLoaded() => Loaded;

    public void Show()
    {
        calls.Add("AdMob.Rewarded.Show");
        Loaded = false;
    }

    public void RaiseLoaded() => OnAdLoaded?.Invoke();

    public void RaiseFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(new AdMobAdError(message));

    public void RaiseOpening() => OnAdOpening?.Invoke();

    public void RaiseFailedToShow(string message) => OnAdFailedToShow?.Invoke(new AdMobAdError(message));

    public void RaiseEarnedReward(double amount, string type) => OnUserEarnedReward?.Invoke(new AdMobReward(amount, type));

    public void RaiseClosed() => OnAdClosed?.Invoke();
}

/// <summary>
/// Keeps no visible or loaded state; whether a banner would be on screen has to be read from the
/// order of its lines in the call list.
/// </summary>
public sealed class FakeAdMobBanner(List<string> calls) : IAdMobBannerView
{
    public void LoadAd(AdMobAdRequest request) => calls.Add("AdMob.Banner.LoadAd");

    public void Show() => calls.Add("AdMob.Banner.Show");

    public void Hide() => calls.Add("AdMob.Banner.Hide");

    public void Destroy() => calls.Add("AdMob.Banner.Destroy");
}

public sealed class FakeUnityAds(List<string> calls) : IUnityAdsSdk
{
    public List<IUnityAdsListener> Listeners { get; } = [];

    /// <summary>Placements that report ready.</summary>
    public HashSet<string> Ready { get; } = [];

    /// <summary>
    /// The flag is written as True or False, so game id 123 in test mode gives
    /// "Unity.Initialize(123,True)".
    /// </summary>
    public void Initialize(string gameId, bool testMode) => calls.Add($"Unity.Initialize({gameId},{testMode})");

    public void AddListener(IUnityAdsListener listener)
    {
        calls.Add("Unity.AddListener");
        // Duplicates are kept, so a listener added twice is notified twice.
        Listeners.Add(listener);
    }

    public void Load(string placementId) => calls.Add($"Unity.Load({placementId})");

    public bool IsReady(string placementId) => Ready.Contains(placementId);

    /// <summary>
    /// Leaves Ready untouched, as does the overload with a placement: it stays ready until the test
    /// removes it.
    /// </summary>
    public void Show() => calls.Add("Unity.Show()");

    public void Show(string placementId) => calls.Add($"Unity.Show({placementId})");

    /// <summary>
    /// Walks the live list, and List.ForEach throws if the list changes meanwhile, so a listener
    /// must not add another from this callback.
    /// </summary>
    public void RaiseFinish(string placementId, UnityAdsShowResult result) => Listeners.ForEach(l => l.OnUnityAdsDidFinish(placementId, result));

    /// <summary>
    /// Reaches only listeners that also implement IUnityAdsLoadListener. ToList makes a copy first,
    /// so a listener may add others during the callback; those are not notified this time.
    /// </summary>
    public void RaiseLoaded(string placementId) =>
        Listeners.OfType<IUnityAdsLoadListener>().ToList().ForEach(l => l.OnUnityAdsAdLoaded(placementId));

    public void RaiseFailedToLoad(string placementId) =>
        Listeners.OfType<IUnityAdsLoadListener>().ToList().ForEach(l => l.OnUnityAdsFailedToLoad(placementId, "No fill"));
}

public sealed class FakeIronSource(List<string> calls) : IIronSourceSdk
{
    public event Action? InterstitialAdReadyEvent;

    public event Action<IronSourceError>? InterstitialAdLoadFailedEvent;

    public event Action<bool>? RewardedVideoAvailabilityChangedEvent;

    public event Action<IronSourcePlacement>? RewardedVideoAdRewardedEvent;

    public event Action<IronSourceError>? RewardedVideoAdShowFailedEvent;

    public event Action? BannerAdLoadedEvent;

    public event Action<IronSourceError>? BannerAdLoadFailedEvent;

    public bool InterstitialReady { get; set; }

    public bool RewardedAvailable { get; set; }

    public void Init(string appKey) => calls.Add($"IronSource.Init({appKey})");

    public void LoadInterstitial() => calls.Add("IronSource.LoadInterstitial");

    public bool IsInterstitialReady() => InterstitialReady;

    public void ShowInterstitial() => calls.Add("IronSource.ShowInterstitial");

    public bool IsRewardedVideoAvailable() => RewardedAvailable;

    public void ShowRewardedVideo() => calls.Add("IronSource.ShowRewardedVideo");

    /// <summary>
    /// The size is written as width by height, so 320 by 50 begins "IronSource.LoadBanner(320x50,".
    /// </summary>
    public void LoadBanner(IronSourceBannerSize size, IronSourceBannerPosition position) =>
        calls.Add($"IronSource.LoadBanner({size.Width}x{size.Height},{position})");

    public void DisplayBanner() => calls.Add("IronSource.DisplayBanner");

    public void HideBanner() => calls.Add("IronSource.HideBanner");

    public void RaiseInterstitialReady() => InterstitialAdReadyEvent?.Invoke();

    public void RaiseInterstitialLoadFailed(string description) => InterstitialAdLoadFailedEvent?.Invoke(new IronSourceError(509, description));

    /// <summary>
    /// Does not change RewardedAvailable. When the code under test also polls
    /// IsRewardedVideoAvailable, set that property before raising so both agree.
    /// </summary>
    public void RaiseAvailabilityChanged(bool available) => RewardedVideoAvailabilityChangedEvent?.Invoke(available);

    public void RaiseRewarded() => RewardedVideoAdRewardedEvent?.Invoke(new IronSourcePlacement("DefaultRewardedVideo", "Virtual Item", 1));

    public void RaiseRewardedShowFailed(string description) => RewardedVideoAdShowFailedEvent?.Invoke(new IronSourceError(520, description));

    public void RaiseBannerLoaded() => BannerAdLoadedEvent?.Invoke();

    public void RaiseBannerLoadFailed(string description) => BannerAdLoadFailedEvent?.Invoke(new IronSourceError(606, description));
}

/// <summary>
/// Has no events or Raise methods; only the two readiness flags and the call list connect it to a
/// test.
/// </summary>
public sealed class FakeAppLovin(List<string> calls) : IAppLovinSdk
{
    public bool InterstitialReady { get; set; }

    public bool RewardedReady { get; set; }

    /// <summary>
    /// Null until SetEventListener is called, then the name passed last.
    /// </summary>
    public string? ListenerName { get; private set; }

    public void SetSdkKey(string sdkKey) => calls.Add($"AppLovin.SetSdkKey({sdkKey})");

    public void InitializeSdk() => calls.Add("AppLovin.InitializeSdk");

    public void PreloadInterstitial() => calls.Add("AppLovin.PreloadInterstitial");

    public bool HasPreloadedInterstitial() => InterstitialReady;

    public void ShowInterstitial() => calls.Add("AppLovin.ShowInterstitial");

    public void LoadRewardedInterstitial() => calls.Add("AppLovin.LoadRewardedInterstitial");

    public bool IsIncentInterstitialReady() => RewardedReady;

    public void ShowRewardedInterstitial() => calls.Add("AppLovin.ShowRewardedInterstitial");

    public void SetAdWidth(int width) => calls.Add($"AppLovin.SetAdWidth({width})");

    public void ShowAd(int horizontal, int vertical) => calls.Add($"AppLovin.ShowAd({horizontal},{vertical})");

    public void ShowAd() => calls.Add("AppLovin.ShowAd()");

    public void HideAd() => calls.Add("AppLovin.HideAd");

    public void SetEventListener(string sceneObjectName)
    {
        calls.Add($"AppLovin.SetEventListener({sceneObjectName})");
        ListenerName = sceneObjectName;
    }
}
