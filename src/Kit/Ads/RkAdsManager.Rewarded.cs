using System.Collections;
using System.Globalization;
using CityFare.Platform.Engine;
using CityFare.Platform.Sdk.Ads;

namespace CityFare.Kit.Ads;

/// <summary>Rewarded dispatch, reward delivery and every rewarded notification of the networks.</summary>
public sealed partial class RkAdsManager
{
    public const string RewardedAdState = "incentivized_result_complete";
    public const string RewardedAdTag = "Rk_rewardedReceiveReward";
    public const string NoRewardedVideoMessage = "Rewarded video not available, Try again later.";

    /// <summary>
    /// Stores <paramref name="rewardedcallback"/> and tries the placement's rewarded networks in
    /// document order until one starts a video. The callback hears of an earned reward later; with
    /// no network able to show, the player sees a native alert. An unrecognised network ends the walk.
    /// </summary>
    public void ShowRewardedVideo(PlaceholderName placeholderName, OnRewardedComplete rewardedcallback)
    {
        if (!ShouldProceedForAds())
        {
            return;
        }
        tmpOnRewardedComplete = rewardedcallback;
        var entry = FindPlacement(_rKAdType?._rKRewardedMediation?._placeHolder, placeholderName);
        if (entry is null)
        {
            Log("ShowRewardedVideo(): PlaceholderName " + placeholderName + " Not Found Write in Json Server File or in Code");
            return;
        }
        Log("ShowRewardedVideo(): PlaceholderName " + placeholderName + " Found");
        foreach (var network in entry._adNetworkName ?? [])
        {
            switch (RewardedRule(network))
            {
                case WaterfallRule.PassOver:
                    continue;
                case WaterfallRule.Try:
                    Log("ShowRewardedVideo(): Adnetwork " + network + " Found");
                    if (ShowRewardedOn(network))
                    {
                        RewardedVideoShown();
                        StartRoutine(RequestRewardedCR(network));
                        return;
                    }
                    continue;
                default:
                    Log("ShowRewardedVideo(): Adnetwork " + network + " Not Found Write in Json Server File or in Code");
                    return;
            }
        }
        ShowNativeAlert(NoRewardedVideoMessage);
    }

    /// <summary>One second of scaled time later the network loads its next video; IronSource loads by itself.</summary>
    public IEnumerator RequestRewardedCR(AdNetworkName adNetworkName)
    {
        yield return Wait.Seconds(1);
        switch (adNetworkName)
        {
            case AdNetworkName.ADMOB:
                RequestAdmobRewardedVideo();
                break;
            case AdNetworkName.UNITY:
                RequestUnityRewardedAds();
                break;
            case AdNetworkName.APPLOVIN:
                RequestAppLovinRewarded();
                break;
        }
    }

    private bool ShowRewardedOn(AdNetworkName network) => network switch
    {
        AdNetworkName.ADMOB => showAdmobRewardedAds(),
        AdNetworkName.UNITY => ShowUnityRewardedAds(),
        AdNetworkName.APPLOVIN => ShowApplovinRewarded(),
        AdNetworkName.IRONSOURCE => ShowISRewarded(),
        _ => false,
    };

    /// <summary>Audio back on, then the latest stored callback (kept for later rewards too).</summary>
    private void DeliverReward()
    {
        UnpauseAllAudio();
        tmpOnRewardedComplete?.Invoke(RewardedAdState, RewardedAdTag);
    }

    // --- AdMob: a fresh rewarded ad per request; superseded ones stay subscribed ---

    internal void RequestAdmobRewardedVideo()
    {
        if (!ShouldProceedForAds())
        {
            return;
        }
        var ids = _rKAdNetworkIDS;
        if (ids is null || IsEmpty(ids._admobRewardedID))
        {
            Log("Admob Rewarded ID Empty");
            return;
        }
        if (_TestMode)
        {
            ids._admobRewardedID = TestAdmobRewardedUnit;
        }
        var ad = Sdks.AdMob.CreateRewardedAd(ids._admobRewardedID!);
        AM_rewardedAd = ad;
        // Load results count for the retry only while the ad is the current one: a superseded ad
        // failing late must not replace a fresh ad that has loaded meanwhile.
        ad.OnAdLoaded += () => HandleRewardedAdLoaded(ReferenceEquals(ad, AM_rewardedAd));
        ad.OnAdFailedToLoad += error => HandleRewardedAdFailedToLoad(error, ReferenceEquals(ad, AM_rewardedAd));
        ad.OnAdOpening += HandleRewardedAdOpening;
        ad.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.OnAdClosed += HandleRewardedAdClosed;
        ad.LoadAd(new AdMobAdRequest());
    }

    internal bool showAdmobRewardedAds()
    {
        if (!ShouldProceedForAds())
        {
            return false;
        }
        switch (RewardedReadiness(AdNetworkName.ADMOB))
        {
            case AdReadiness.NoIdentifier:
                Log("AdmobRewarded ID Empty");
                return false;
            case not AdReadiness.Ready:
                return false;
        }
        LogAnalyticsEvent("showAdmobRewardedAds");
        AM_rewardedAd!.Show();
        return true;
    }

    /// <param name="current">Whether the ad that loaded is still <see cref="AM_rewardedAd"/>.</param>
    internal void HandleRewardedAdLoaded(bool current)
    {
        Log("HandleRewardedAdLoaded event received");
        if (current)
        {
            LoadSucceeded(AdNetworkName.ADMOB, AdLoadKind.Rewarded);
        }
    }

    /// <summary>Logged; for the current ad, asked again after the growing delay.</summary>
    /// <param name="error">The SDK's reason.</param>
    /// <param name="current">Whether the ad that failed is still <see cref="AM_rewardedAd"/>.</param>
    internal void HandleRewardedAdFailedToLoad(AdMobAdError error, bool current)
    {
        Log("HandleRewardedAdFailedToLoad event received with message: " + error?.Message);
        if (current)
        {
            LoadFailed(AdNetworkName.ADMOB, AdLoadKind.Rewarded);
        }
    }

    internal void HandleRewardedAdOpening() => Log("HandleRewardedAdOpening event received");

    internal void HandleRewardedAdFailedToShow(AdMobAdError error) =>
        Log("HandleRewardedAdFailedToShow event received with message: " + error?.Message);

    internal void HandleRewardedAdClosed()
    {
        Log("HandleRewardedAdClosed event received");
        StartRoutine(RequestRewardedCR(AdNetworkName.ADMOB));
    }

    internal void HandleUserEarnedReward(AdMobReward reward)
    {
        var amount = reward?.Amount.ToString(CultureInfo.InvariantCulture);
        Log("HandleRewardedAdRewarded event received for " + amount + " " + reward?.Type);
        DeliverReward();
    }

    // --- Unity Ads: the manager listens to every placement ---

    internal void RequestUnityRewardedAds()
    {
        if (!ShouldProceedForAds())
        {
            return;
        }
        Sdks.UnityAds.Load(UnityAdRewardPlacement);
    }

    internal bool ShowUnityRewardedAds()
    {
        if (!ShouldProceedForAds())
        {
            return false;
        }
        switch (RewardedReadiness(AdNetworkName.UNITY))
        {
            case AdReadiness.NoIdentifier:
                Log("Unity Ads ID Empty");
                return false;
            case not AdReadiness.Ready:
                Log("Unity Rewarded Ad not available");
                return false;
        }
        LogAnalyticsEvent("ShowUnityRewardedAds");
        Sdks.UnityAds.Show(UnityAdRewardPlacement);
        return true;
    }

    public void OnUnityAdsReady(string placementId) => Log("Unity ads: OnUnityAdsReady " + placementId);

    public void OnUnityAdsDidError(string message) => LogError("Unity ads: OnUnityAdsDidError " + message);

    public void OnUnityAdsDidStart(string placementId)
    {
    }

    /// <summary>A finished video of any placement turns audio back on; only "rewardedVideo" pays out.</summary>
    public void OnUnityAdsDidFinish(string placementId, UnityAdsShowResult showResult)
    {
        Log("Unity Ads: OnUnityAdsDidFinish() " + placementId + showResult);
        if (showResult != UnityAdsShowResult.Finished)
        {
            return;
        }
        UnpauseAllAudio();
        if (tmpOnRewardedComplete is { } callback && placementId == UnityAdRewardPlacement)
        {
            callback(RewardedAdState, RewardedAdTag);
        }
    }

    // --- IronSource: loads rewarded videos by itself ---

    internal void InitializeISRewarded()
    {
        var ironSource = Sdks.IronSource;
        ironSource.RewardedVideoAvailabilityChangedEvent += RewardedVideoAvailabilityChangedEvent;
        ironSource.RewardedVideoAdRewardedEvent += RewardedVideoAdRewardedEvent;
        ironSource.RewardedVideoAdShowFailedEvent += RewardedVideoAdShowFailedEvent;
    }

    internal void RewardedVideoAvailabilityChangedEvent(bool available) =>
        Log("Iron Source Rewarded Availability Status Changed: " + (available ? "True" : "False"));

    internal void RewardedVideoAdRewardedEvent(IronSourcePlacement placement)
    {
        Log("Iron Source Rewarded Complete");
        DeliverReward();
    }

    internal void RewardedVideoAdShowFailedEvent(IronSourceError error) =>
        Log("Iron Source Rewarded Failed with Error: " + error?.Description);

    /// <summary>Does nothing: IronSource keeps a rewarded video loaded on its own.</summary>
    internal void RequestISRewarded()
    {
    }

    internal bool ShowISRewarded()
    {
        if (RewardedReadiness(AdNetworkName.IRONSOURCE) == AdReadiness.Ready)
        {
            Sdks.IronSource.ShowRewardedVideo();
            return true;
        }
        Log("Iron Spurce Rewarded Not available. Requesting again....");
        return false;
    }

    // --- AppLovin ---

    internal void InitializeAppLovinRewarded() => Sdks.AppLovin.LoadRewardedInterstitial();

    internal void RequestAppLovinRewarded() => Sdks.AppLovin.LoadRewardedInterstitial();

    internal bool ShowApplovinRewarded()
    {
        if (RewardedReadiness(AdNetworkName.APPLOVIN) == AdReadiness.Ready)
        {
            Sdks.AppLovin.ShowRewardedInterstitial();
            return true;
        }
        Log("AppLovin Rewarded Not available. Requesting again....");
        RequestAppLovinRewarded();
        return false;
    }

    /// <summary>
    /// AppLovin's event strings. A reward approval reads "…REWARDAPPROVEDINFO|amount|currency";
    /// one with fewer fields or an amount that is not a finite number pays nothing.
    /// </summary>
    public void onAppLovinEventReceived(string ev)
    {
        ev ??= string.Empty;
        Log("onAppLovinEventReceived: " + ev);
        TrackAppLovinLoad(ev);
        if (!ev.Contains("REWARD", StringComparison.Ordinal))
        {
            return;
        }
        Log("1");
        if (!ev.Contains("REWARDAPPROVEDINFO", StringComparison.Ordinal))
        {
            return;
        }
        Log("2");
        var fields = ev.Split('|');
        if (fields.Length < 3
            || !double.TryParse(fields[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var amount)
            || !double.IsFinite(amount))
        {
            return;
        }
        var currency = fields[2];
        Log("onAppLovinEventReceived" + ev + " currency: " + currency + " Amount: " + amount.ToString(CultureInfo.InvariantCulture));
        DeliverReward();
    }
}
