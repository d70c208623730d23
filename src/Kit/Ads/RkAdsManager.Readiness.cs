namespace CityFare.Kit.Ads;

/// <summary>
/// The decisions the dispatch makes, kept free of side effects so the dispatch and the tools that
/// show what it would do ask the same questions: how a network entry is treated in a walk, and
/// whether a network's show step would find an ad. The show steps ask these and then act (log,
/// show, load again). Also the manager's state those tools read: which networks were started and
/// which banner is up.
/// </summary>
public sealed partial class RkAdsManager
{
    private readonly HashSet<AdNetworkName> _initialised = [];

    /// <summary>Whether the network was started (for the promotional interstitial: listened to).</summary>
    public bool IsInitialised(AdNetworkName network) => _initialised.Contains(network);

    /// <summary>The network whose banner step succeeded; <see cref="AdNetworkName.NONE"/> for none.</summary>
    public AdNetworkName CurrentBannerNetwork => _currentBannerNetwork;

    /// <summary>The game hid the banner itself (it stays hidden around the promotional interstitial).</summary>
    public bool BannerHiddenByGame => _isDevBannerHide;

    /// <summary>How an interstitial walk treats <paramref name="network"/>.</summary>
    public static WaterfallRule InterstitialRule(AdNetworkName network) => network switch
    {
        AdNetworkName.FACEBOOK => WaterfallRule.PassOver,
        AdNetworkName.ADMOB or AdNetworkName.UNITY or AdNetworkName.RKADS or AdNetworkName.APPLOVIN or AdNetworkName.IRONSOURCE => WaterfallRule.Try,
        _ => WaterfallRule.UnknownPassOver,
    };

    /// <summary>How a rewarded walk treats <paramref name="network"/>: the promotional interstitial shows no rewarded videos and ends it.</summary>
    public static WaterfallRule RewardedRule(AdNetworkName network) => network switch
    {
        AdNetworkName.FACEBOOK => WaterfallRule.PassOver,
        AdNetworkName.ADMOB or AdNetworkName.UNITY or AdNetworkName.APPLOVIN or AdNetworkName.IRONSOURCE => WaterfallRule.Try,
        _ => WaterfallRule.UnknownEndsWalk,
    };

    /// <summary>Whether <paramref name="network"/>'s interstitial show step would show an ad now.</summary>
    public AdReadiness InterstitialReadiness(AdNetworkName network) => network switch
    {
        AdNetworkName.ADMOB => !_AllEnabled ? AdReadiness.AdsOff
            : IsEmpty(_rKAdNetworkIDS?._admobInterstitialID) ? AdReadiness.NoIdentifier
            : _admobInterstitialPending ? AdReadiness.PromisedToEarlierDispatch
            : Loaded(AM_Interstitial?.IsLoaded() == true),
        AdNetworkName.UNITY => !_AllEnabled ? AdReadiness.AdsOff
            : IsEmpty(_rKAdNetworkIDS?._unityAppID) ? AdReadiness.NoIdentifier
            : Loaded(Sdks.UnityAds.IsReady(UnityAdVideoPlacement)),
        AdNetworkName.RKADS => !_AllEnabled ? AdReadiness.AdsOff : Loaded(CrossPromoInterstitialLink.Instance?.isLoaded() == true),
        AdNetworkName.APPLOVIN => Loaded(Sdks.AppLovin.HasPreloadedInterstitial()),
        AdNetworkName.IRONSOURCE => Loaded(Sdks.IronSource.IsInterstitialReady()),
        _ => AdReadiness.NotLoaded,
    };

    /// <summary>Whether <paramref name="network"/>'s rewarded show step would start a video now.</summary>
    public AdReadiness RewardedReadiness(AdNetworkName network) => network switch
    {
        AdNetworkName.ADMOB => !_AllEnabled ? AdReadiness.AdsOff
            : IsEmpty(_rKAdNetworkIDS?._admobRewardedID) ? AdReadiness.NoIdentifier
            : Loaded(AM_rewardedAd?.IsLoaded() == true),
        AdNetworkName.UNITY => !_AllEnabled ? AdReadiness.AdsOff
            : IsEmpty(_rKAdNetworkIDS?._unityAppID) ? AdReadiness.NoIdentifier
            : Loaded(Sdks.UnityAds.IsReady(UnityAdRewardPlacement)),
        AdNetworkName.APPLOVIN => Loaded(Sdks.AppLovin.IsIncentInterstitialReady()),
        AdNetworkName.IRONSOURCE => Loaded(Sdks.IronSource.IsRewardedVideoAvailable()),
        _ => AdReadiness.NotLoaded,
    };

    /// <summary>What <see cref="ShowInterstitial"/> would do for <paramref name="placement"/> now.</summary>
    public PlacementVerdict InterstitialVerdict(PlaceholderName placement) =>
        Verdict(placement, AdLoadKind.Interstitial, _rKAdType?._rKInterstitialMediation?._placeHolder);

    /// <summary>What <see cref="ShowRewardedVideo"/> would do for <paramref name="placement"/> now.</summary>
    public PlacementVerdict RewardedVerdict(PlaceholderName placement) =>
        Verdict(placement, AdLoadKind.Rewarded, _rKAdType?._rKRewardedMediation?._placeHolder);

    private PlacementVerdict Verdict(PlaceholderName placement, AdLoadKind kind, PlaceHolder[]? table)
    {
        var entry = FindPlacement(table, placement);
        var steps = new List<WaterfallStep>();
        var serves = AdNetworkName.NONE;
        var paced = kind == AdLoadKind.Interstitial && _AllEnabled ? SecondsUntilNextInterstitial : 0;
        var ended = false;
        foreach (var network in entry?._adNetworkName ?? [])
        {
            if (!_AllEnabled || paced > 0 || serves != AdNetworkName.NONE || ended)
            {
                steps.Add(new WaterfallStep(network, !_AllEnabled ? StepVerdict.AdsOff : paced > 0 ? StepVerdict.Paced : StepVerdict.NotReached));
                continue;
            }
            var rule = kind == AdLoadKind.Interstitial ? InterstitialRule(network) : RewardedRule(network);
            var verdict = rule switch
            {
                WaterfallRule.PassOver => StepVerdict.PassedOver,
                WaterfallRule.UnknownPassOver => StepVerdict.UnknownNetwork,
                WaterfallRule.UnknownEndsWalk => StepVerdict.EndsRewardedWalk,
                _ => (kind == AdLoadKind.Interstitial ? InterstitialReadiness(network) : RewardedReadiness(network)) switch
                {
                    AdReadiness.Ready => StepVerdict.WouldShow,
                    AdReadiness.AdsOff => StepVerdict.AdsOff,
                    AdReadiness.NoIdentifier => StepVerdict.NoIdentifier,
                    AdReadiness.PromisedToEarlierDispatch => StepVerdict.PromisedToEarlierDispatch,
                    _ => StepVerdict.NotLoaded,
                },
            };
            serves = verdict == StepVerdict.WouldShow ? network : serves;
            ended = verdict == StepVerdict.EndsRewardedWalk;
            steps.Add(new WaterfallStep(network, verdict));
        }
        return new PlacementVerdict(placement, kind, entry is not null, serves, steps, paced);
    }

    private static AdReadiness Loaded(bool loaded) => loaded ? AdReadiness.Ready : AdReadiness.NotLoaded;
}
