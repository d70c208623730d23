using System.Globalization;
using CityFare.Platform.Sdk.Ads;

namespace CityFare.Kit.Ads;

/// <summary>Rewarded dispatch, reward delivery and every rewarded notification of the networks.</summary>
public sealed partial class RkAdsManager
{
    /// <summary>
    /// This string and the tag below are the only arguments a reward callback gets, whichever
    /// network paid, so the game cannot tell networks or amounts apart by them.
    /// </summary>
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
        if (Walk(AdLoadKind.Rewarded, placeholderName) == WalkEnd.NoNetworkShowed)
        {
            ShowNativeAlert(NoRewardedVideoMessage);
        }
    }

    /// <summary>Audio back on, then the latest stored callback (kept for later rewards too).</summary>
    private void DeliverReward()
    {
        // Audio comes first so that it is already on while the game's callback runs, and stays on
        // if the callback throws.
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
        // Interstitial videos finish here too; without the placement check, one would pay a
        // callback left from an earlier rewarded request.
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

    // --- AppLovin ---

    internal void InitializeAppLovinRewarded() => Sdks.AppLovin.LoadRewardedInterstitial();

    internal void RequestAppLovinRewarded() => Sdks.AppLovin.LoadRewardedInterstitial();

    /// <summary>
    /// AppLovin's event strings. A reward approval reads "…REWARDAPPROVEDINFO|amount|currency";
    /// one with fewer fields or an amount that is not a finite number pays nothing.
    /// </summary>
    public void onAppLovinEventReceived(string ev)
    {
        ev ??= string.Empty;
        Log("onAppLovinEventReceived: " + ev);
        // Must precede the filter below, which returns for strings without "REWARD" and would lose
        // load results lacking it.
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
        // "REWARDAPPROVEDINFO|1.5|Coins" gives three fields and pays. "REWARDAPPROVEDINFO|10" has
        // two and is rejected, as are "1,5", which the invariant format does not parse, and "NaN",
        // which parses but is not finite.
        if (fields.Length < 3
            || !double.TryParse(fields[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var amount)
            || !double.IsFinite(amount))
        {
            return;
        }
        var currency = fields[2];
        Log("onAppLovinEventReceived" + ev + " currency: " + currency + " Amount: " + amount.ToString(CultureInfo.InvariantCulture));
        // Amount and currency go no further than the log; the callback receives the same fixed
        // strings as for other networks.
        DeliverReward();
    }
}
