using System.Collections;
using CityFare.Platform.Engine;

namespace CityFare.Kit.Ads;

/// <summary>
/// Failed interstitial and rewarded loads are asked again after a growing delay, so one "no fill"
/// does not leave a network without ads for the rest of the run. IronSource's rewarded videos are
/// not among them: IronSource loads those by itself.
/// </summary>
public sealed partial class RkAdsManager
{
    private AdLoadRetry[]? _loadRetries;

    /// <summary>The load state of every network and kind whose loads are retried, in network start-up order.</summary>
    public IReadOnlyList<AdLoadRetry> LoadRetries => _loadRetries ??=
        [.. Steps.Where(s => s.Request is not null).Select(s => new AdLoadRetry(s.Network, s.Kind, ScaledNow))];

    /// <summary>The load state of one network's interstitial or rewarded ad; null for one whose loads are not retried.</summary>
    public AdLoadRetry? LoadRetry(AdNetworkName network, AdLoadKind kind)
    {
        foreach (var retry in LoadRetries)
        {
            if (retry.Network == network && retry.Kind == kind)
            {
                return retry;
            }
        }
        return null;
    }

    /// <summary>Starts every network's count of failures in a row again; a retry already waiting still comes when due.</summary>
    public void ClearLoadFailureCounts()
    {
        foreach (var retry in LoadRetries)
        {
            retry.ClearCount();
        }
    }

    private double ScaledNow() => Engine.Time.Time;

    private void LoadSucceeded(AdNetworkName network, AdLoadKind kind) => LoadRetry(network, kind)?.Succeeded();

    /// <summary>Counts the failure and, unless one already waits, starts the routine that asks again.</summary>
    private void LoadFailed(AdNetworkName network, AdLoadKind kind)
    {
        if (LoadRetry(network, kind) is not { } retry)
        {
            return;
        }
        retry.Failed();
        if (!retry.Waiting && Alive(this))
        {
            StartRoutine(RetryLoadCR(retry));
        }
    }

    private IEnumerator RetryLoadCR(AdLoadRetry retry)
    {
        retry.Waiting = true;
        yield return Wait.Until(() => retry.IsDueOrCancelled);
        retry.Waiting = false;
        if (retry.TakeDue())
        {
            RequestLoad(retry.Network, retry.Kind);
        }
    }

    // --- Load results of the SDKs that report them per placement ---

    public void OnUnityAdsAdLoaded(string placementId)
    {
        if (UnityKindOf(placementId) is { } kind)
        {
            LoadSucceeded(AdNetworkName.UNITY, kind);
        }
    }

    public void OnUnityAdsFailedToLoad(string placementId, string message)
    {
        if (UnityKindOf(placementId) is { } kind)
        {
            LoadFailed(AdNetworkName.UNITY, kind);
        }
    }

    private AdLoadKind? UnityKindOf(string placementId) =>
        placementId == UnityAdVideoPlacement ? AdLoadKind.Interstitial
        : placementId == UnityAdRewardPlacement ? AdLoadKind.Rewarded
        : null;

    /// <summary>AppLovin's load results arrive among its event strings.</summary>
    private void TrackAppLovinLoad(string ev)
    {
        switch (ev)
        {
            case Platform.Sdk.Ads.AppLovinEvents.LoadedInterstitial:
                LoadSucceeded(AdNetworkName.APPLOVIN, AdLoadKind.Interstitial);
                break;
            case Platform.Sdk.Ads.AppLovinEvents.LoadInterstitialFailed:
                LoadFailed(AdNetworkName.APPLOVIN, AdLoadKind.Interstitial);
                break;
            case Platform.Sdk.Ads.AppLovinEvents.LoadedRewarded:
                LoadSucceeded(AdNetworkName.APPLOVIN, AdLoadKind.Rewarded);
                break;
            case Platform.Sdk.Ads.AppLovinEvents.LoadRewardedFailed:
                LoadFailed(AdNetworkName.APPLOVIN, AdLoadKind.Rewarded);
                break;
        }
    }
}
