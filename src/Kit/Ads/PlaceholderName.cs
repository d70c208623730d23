namespace CityFare.Kit.Ads;

/// <summary>
/// A placement point: a moment at which the game may show an ad. Its text in the mediation
/// document is the member name. 0 to 12 are named for interstitials, 13 to 19 for rewarded
/// videos, but the document decides which table a point belongs to.
/// </summary>
public enum PlaceholderName
{
    NONE = -1,
    MainMenuPlay = 0,
    LvlSelectNext = 1,
    ItemSelectNext = 2,
    GamePlayComplete = 3,
    GamePlayFail = 4,
    SettingsBtn = 5,
    HomeBtn = 6,
    RetryBtn = 7,
    PauseBtn = 8,
    Location1 = 9,
    Location2 = 10,
    Location3 = 11,
    Location4 = 12,
    MainMenuRewarded = 13,
    LvlSelectionRewarded = 14,
    ItemSelectionRewarded = 15,
    LvlRetryRewarded = 16,
    RewardedLocation1 = 17,
    RewardedLocation2 = 18,
    RewardedLocation3 = 19,
}
