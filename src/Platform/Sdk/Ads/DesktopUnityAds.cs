/*
 * Simulates a video ad network whose placements are tracked by id. After Initialize, Load puts an
 * id in _loading, a fill moves it to _ready, and Show takes it out again, so each showing needs a
 * load of its own. Outcomes reach the registered listeners through Each, and load results also go
 * to those that implement IUnityAdsLoadListener. The video itself runs on Context.Screens, whose
 * callbacks decide the result reported at the end.
 */
namespace CityFare.Platform.Sdk.Ads;

/// <summary>
/// Unity Ads on the desktop. Placements load one ad each; "rewardedVideo" plays as a rewarded
/// video (Finished only when watched to the end, Skipped when closed early), any other placement
/// as an interstitial (Finished when closed).
/// </summary>
public sealed class DesktopUnityAds : DesktopAdNetworkBase, IUnityAdsSdk
{
    /// <summary>
    /// Show compares this exactly, case included; an id that differs only in case plays as an
    /// interstitial.
    /// </summary>
    public const string RewardedPlacement = "rewardedVideo";

    private readonly List<IUnityAdsListener> _listeners = [];
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);

    internal DesktopUnityAds(DesktopAdContext context)
        : base(context, "Unity Ads", context.Settings.UnityAdsFill)
    {
    }

    public bool IsInitialized { get; private set; }

    public bool TestMode { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        IsInitialized = true;
        TestMode = testMode;
        Info($"initialised with game id {gameId}{(testMode ? " in test mode" : "")}");
    }

    public void AddListener(IUnityAdsListener listener)
    {
        // Null and repeated listeners are ignored, so registering twice does not double the
        // notifications.
        if (listener is not null && !_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    public void Load(string placementId)
    {
        if (!IsInitialized)
        {
            Notify(() => Each(l => l.OnUnityAdsDidError("Unity Ads is not initialised")));
            return;
        }
        // The ready test comes first, so an id that is already loaded is not added to _loading as
        // well. Add returns false for a load under way, which makes a duplicate request do
        // nothing.
        if (_ready.Contains(placementId) || !_loading.Add(placementId))
        {
            return;
        }
        // The lambda argument selects the inherited Load, not this overload, so this is no
        // recursion.
        Load(filled =>
        {
            // The id leaves _loading before listeners are called, so one that reacts to a failure
            // by loading the same placement again gets through.
            _loading.Remove(placementId);
            if (filled)
            {
                _ready.Add(placementId);
                Each(l => l.OnUnityAdsReady(placementId));
                EachLoadListener(l => l.OnUnityAdsAdLoaded(placementId));
            }
            else
            {
                Each(l => l.OnUnityAdsDidError($"No fill for placement {placementId}"));
                EachLoadListener(l => l.OnUnityAdsFailedToLoad(placementId, "No fill"));
            }
        });
    }

    public bool IsReady(string placementId) => placementId is not null && _ready.Contains(placementId);

    public void Show() => Show(IUnityAdsSdk.DefaultPlacement);

    public void Show(string placementId)
    {
        // Remove both tests for a loaded ad and spends it in one step.
        if (!_ready.Remove(placementId))
        {
            Notify(() =>
            {
                Each(l => l.OnUnityAdsDidError($"Placement {placementId} is not ready"));
                Each(l => l.OnUnityAdsDidFinish(placementId, UnityAdsShowResult.Failed));
            });
            return;
        }
        var detail = $"Placement \"{placementId}\"{(TestMode ? " · test mode" : "")}";
        var watched = false;
        // Reads watched when the notification runs, after the screen has closed. With a 10-second
        // video, closing at 4 seconds leaves it false and reports Skipped; at 10 seconds the
        // rewarded callback sets it, so a later close reports Finished.
        void Finished() => Notify(() => Each(l => l.OnUnityAdsDidFinish(placementId, watched ? UnityAdsShowResult.Finished : UnityAdsShowResult.Skipped)));
        var shown = placementId == RewardedPlacement
            ? Context.Screens.ShowRewarded(NetworkName, detail, rewarded: () => watched = true, closed: Finished)
            : Context.Screens.ShowInterstitial(NetworkName, detail, closed: () =>
            {
                watched = true;
                Finished();
            });
        // A refused showing never calls Finished, so its Failed result has to be sent here.
        Notify(shown
            ? () => Each(l => l.OnUnityAdsDidStart(placementId))
            : () => Each(l => l.OnUnityAdsDidFinish(placementId, UnityAdsShowResult.Failed)));
    }

    private void EachLoadListener(Action<IUnityAdsLoadListener> call) =>
        Each(l =>
        {
            if (l is IUnityAdsLoadListener loads)
            {
                call(loads);
            }
        });

    private void Each(Action<IUnityAdsListener> call)
    {
        // Iterates over a copy, so a listener may call AddListener from inside a notification
        // without breaking the loop; the newcomer first hears the next one.
        foreach (var listener in _listeners.ToArray())
        {
            call(listener);
        }
    }
}
