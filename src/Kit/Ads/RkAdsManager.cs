using System.Diagnostics.CodeAnalysis;
using CityFare.Kit.Analytics;
using CityFare.Platform.Engine;
using CityFare.Platform.Sdk.Ads;
using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Kit.Ads;

/// <summary>
/// The one component through which the game shows ads. It lives on the first scene's object
/// named "AdsManager", holds the mediation model, fetches the configuration document on its
/// first frame, starts the networks once a document with ads on has been applied, and serves
/// <see cref="ShowInterstitial"/>, <see cref="ShowRewardedVideo"/> and the banner calls.
/// Nothing here throws or reports back to the game: failures become kit log lines.
/// </summary>
/// <remarks>The other parts of this class: start-up, fetch, interstitial, rewarded and banner steps.</remarks>
[SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "Names fixed by the mediation contract.")]
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Configured on the scene object and written by the document.")]
public sealed partial class RkAdsManager : Component, IUnityAdsListener, IUnityAdsLoadListener, IAppLovinEventReceiver
{
    /// <summary>The scene object name AppLovin delivers its events to.</summary>
    public const string SceneObjectName = "AdsManager";

    /// <summary>Held until a manager in the loaded scenes is found; its ads are off, so every call only logs.</summary>
    private static readonly RkAdsManager Detached = new();

    private static RkAdsManager _instance = Detached;

    /// <summary>Global ads switch; while false no ad operation does anything.</summary>
    public bool _AllEnabled;

    /// <summary>Networks start in test mode and AdMob uses its published test identifiers.</summary>
    public bool _TestMode;

    /// <summary>The "Ad loading…" badge shown for 3 seconds before an AdMob interstitial; may be absent.</summary>
    public SceneObject? _adLoadingImg;

    public RkAdType? _rKAdType;

    public RkAdNetworkIDS? _rKAdNetworkIDS;

    private bool _isDevBannerHide;
    private OnRewardedComplete? tmpOnRewardedComplete;
    private readonly string UnityAdRewardPlacement = "rewardedVideo";
    private readonly string UnityAdVideoPlacement = "video";
    private IAdMobBannerView? bannerView;
    private IAdMobInterstitial? AM_Interstitial;
    private IAdMobRewardedAd? AM_rewardedAd;
    private AdNetworkName _currentBannerNetwork = AdNetworkName.NONE;

    private static InterstitialCallBack? _onInterstitialCallback;

    /// <summary>Subscribable; the manager itself never raises it.</summary>
    public static event InterstitialCallBack? onInterstitialCallback
    {
        add => _onInterstitialCallback += value;
        remove => _onInterstitialCallback -= value;
    }

    /// <summary>
    /// The process-wide manager. While the held one is absent (never set, destroyed, or left from
    /// an engine that is no longer current) the loaded scenes are searched; a manager found is
    /// held and its object survives scene changes. With none anywhere, the detached manager (ads
    /// off) is held, so a destroyed one is never called and every call only writes its log line.
    /// </summary>
    public static RkAdsManager Instance
    {
        get
        {
            if (!IsAbsent(_instance))
            {
                return _instance;
            }
            var found = GameEngine.Current?.FindObjectOfType<RkAdsManager>();
            found?.SceneObject.SurviveSceneChanges();
            _instance = found ?? Detached;
            return _instance;
        }
    }

    /// <summary>True when ads are on; otherwise logs "Ads are disabled From Server".</summary>
    public bool ShouldProceedForAds()
    {
        if (_AllEnabled)
        {
            return true;
        }
        Log("Ads are disabled From Server");
        return false;
    }

    protected override void OnCreated()
    {
        _instance = this;
        SceneObject.SurviveSceneChanges();
    }

    protected override void OnEnabled() =>
        AdMediationServerController.onPopulateRkAdsParmsCallback += AdMediationServerController_onPopulateRkAdsParmsCallback;

    protected override void OnDisabled() =>
        AdMediationServerController.onPopulateRkAdsParmsCallback -= AdMediationServerController_onPopulateRkAdsParmsCallback;

    protected override void OnFirstFrame() => AdMediationServerController.Instance.DownloadAdsData(this);

    /// <summary>A destroyed manager stops listening to the class-level cross-promotion notifications.</summary>
    protected override void OnDestroyed() => UnsubscribeCrossPromotion();

    /// <summary>The SDKs this engine offers; the desktop test networks unless the host or a test registered others.</summary>
    private AdNetworkSdks Sdks => AdNetworkSdks.For(Engine);

    private static bool IsAbsent(RkAdsManager held) =>
        ReferenceEquals(held, Detached) || !Alive(held) || held.SceneObject.IsDestroyed
        || !ReferenceEquals(held.Engine, GameEngine.Current);

    private static bool IsEmpty(string? identifier) => string.IsNullOrEmpty(identifier);

    private void Log(string text) => RkLogsManager.instance.DebugLog(this, text);

    private void LogError(string text) => RkLogsManager.instance.DebugLogError(this, text);

    /// <summary>The first entry of a placement table for <paramref name="placeholderName"/>; a missing table is empty.</summary>
    private static PlaceHolder? FindPlacement(PlaceHolder[]? table, PlaceholderName placeholderName)
    {
        foreach (var entry in table ?? [])
        {
            if (entry is not null && entry._placeholderName == placeholderName)
            {
                return entry;
            }
        }
        return null;
    }
}
