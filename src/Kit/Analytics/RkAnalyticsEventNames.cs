using System.Globalization;

namespace CityFare.Kit.Analytics;

/// <summary>
/// The event name each <see cref="RkAnalyticsEvent"/> produces. The names are what the analytics
/// dashboards already count, misspellings included ("help-ban-click", "watch-video-UnlcokLVL"),
/// so they are never corrected.
/// </summary>
public static class RkAnalyticsEventNames
{
    public const string Unrecognized = "unrecognized";

    /// <summary>
    /// The name of <paramref name="analyticsEvent"/> with <paramref name="n"/> written in decimal
    /// where the name carries a number (a negative n keeps its sign). A long, so the absolute
    /// value of every int fits.
    /// </summary>
    public static string For(RkAnalyticsEvent analyticsEvent, long n) => analyticsEvent switch
    {
        RkAnalyticsEvent.GameLaunch => "GameLaunch",
        RkAnalyticsEvent.PlayBtn => "play-btn-click",
        RkAnalyticsEvent.SettingsBtn => "settings-btn-click",
        RkAnalyticsEvent.RateUsBtn => "rateus-btn-click",
        RkAnalyticsEvent.RateUsInGame => "rateus-in-game",
        RkAnalyticsEvent.RateUsYes => "rateus-yes",
        RkAnalyticsEvent.RateUsNo => "rateus-no",
        RkAnalyticsEvent.MoreGamesBtn => "moregames-btn-click",
        RkAnalyticsEvent.ExitBtn => "exit-btn-click",
        RkAnalyticsEvent.HelpBtn => "help-ban-click",
        RkAnalyticsEvent.ShopOpen => "shop-open",
        RkAnalyticsEvent.WatchVideoUnlockLvl => "watch-video-UnlcokLVL",
        RkAnalyticsEvent.WatchVideoEarnCoins => "watch-video-EarnCoins",
        RkAnalyticsEvent.PlayerPurchased => Numbered("player-", n, "-purchased"),
        RkAnalyticsEvent.PlayerSelect => Numbered("player-", n, "-selected"),
        RkAnalyticsEvent.VehiclePurchased => Numbered("vehicle-", n, "-purchased"),
        RkAnalyticsEvent.VehicleSelect => Numbered("vehicle-", n, "-selected"),
        RkAnalyticsEvent.WeaponPurchased => Numbered("weapon-", n, "-purchased"),
        RkAnalyticsEvent.WeaponSelect => Numbered("weapon-", n, "-selected"),
        RkAnalyticsEvent.ToolPurchased => Numbered("tool-", n, "-purchased"),
        RkAnalyticsEvent.ToolSelect => Numbered("tool-", n, "-selected"),
        RkAnalyticsEvent.ItemPurchased => Numbered("item-", n, "-purchased"),
        RkAnalyticsEvent.ItemSelect => Numbered("item-", n, "-selected"),
        RkAnalyticsEvent.InAppPurchased => Numbered("iap-bundle-", n, "-purchased"),
        RkAnalyticsEvent.LevelPlay => Numbered("level-", n, "-play"),
        RkAnalyticsEvent.LevelFailed => Numbered("level-", n, "-failed"),
        RkAnalyticsEvent.LevelComplete => Numbered("level-", n, "-complete"),
        RkAnalyticsEvent.GameModeSelected => Numbered("gamemode-", n, "-selected"),
        RkAnalyticsEvent.OnApplicationPause => "OnApplicationPause",
        RkAnalyticsEvent.OnApplicationResume => "OnApplicationResume",
        RkAnalyticsEvent.OnApplicationQuit => "OnApplicationQuit",
        _ => Unrecognized,
    };

    private static string Numbered(string prefix, long n, string suffix) =>
        prefix + n.ToString(CultureInfo.InvariantCulture) + suffix;
}
