namespace CityFare.Platform.Sdk.Ads;

/// <summary>How a Unity Ads video ended.</summary>
public enum UnityAdsShowResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>Receives Unity Ads notifications for every placement, on the main thread.</summary>
public interface IUnityAdsListener
{
    void OnUnityAdsReady(string placementId);

    void OnUnityAdsDidError(string message);

    void OnUnityAdsDidStart(string placementId);

    void OnUnityAdsDidFinish(string placementId, UnityAdsShowResult showResult);
}

/// <summary>
/// Load results per placement, for a listener that also implements it (the error notification
/// of <see cref="IUnityAdsListener"/> does not say which placement failed).
/// </summary>
public interface IUnityAdsLoadListener
{
    void OnUnityAdsAdLoaded(string placementId);

    void OnUnityAdsFailedToLoad(string placementId, string message);
}

/// <summary>The Unity Ads SDK as the kit calls it.</summary>
public interface IUnityAdsSdk
{
    /// <summary>The placement shown by <see cref="Show()"/>.</summary>
    const string DefaultPlacement = "video";

    void Initialize(string gameId, bool testMode);

    void AddListener(IUnityAdsListener listener);

    void Load(string placementId);

    bool IsReady(string placementId);

    /// <summary>Shows the default placement.</summary>
    void Show();

    void Show(string placementId);
}
