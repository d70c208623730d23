/*
 * Pins the number and the text name of each analytics event by calling the manager's static naming
 * method directly, with no engine or rig. One table feeds both the name check and the completeness
 * check, so a new enum member without a row fails the second test. The last theory covers zero,
 * negative and two-digit numbers, which the table's fixed 7 leaves out.
 */
using CityFare.Kit.Analytics;

namespace CityFare.Kit.Tests.Analytics;

public sealed class EventNameTests
{
    /// <summary>Every member with its number, and its name for n = 7 (members without a number ignore it).</summary>
    public static TheoryData<RkAnalyticsEvent, int, string> Table => new()
    {
        { RkAnalyticsEvent.GameLaunch, 0, "GameLaunch" },
        { RkAnalyticsEvent.PlayBtn, 1, "play-btn-click" },
        { RkAnalyticsEvent.SettingsBtn, 2, "settings-btn-click" },
        { RkAnalyticsEvent.RateUsBtn, 3, "rateus-btn-click" },
        { RkAnalyticsEvent.RateUsInGame, 4, "rateus-in-game" },
        { RkAnalyticsEvent.RateUsYes, 5, "rateus-yes" },
        { RkAnalyticsEvent.RateUsNo, 6, "rateus-no" },
        { RkAnalyticsEvent.MoreGamesBtn, 7, "moregames-btn-click" },
        { RkAnalyticsEvent.ExitBtn, 8, "exit-btn-click" },
        { RkAnalyticsEvent.HelpBtn, 9, "help-ban-click" },
        { RkAnalyticsEvent.ShopOpen, 10, "shop-open" },
        { RkAnalyticsEvent.WatchVideoUnlockLvl, 11, "watch-video-UnlcokLVL" },
        { RkAnalyticsEvent.WatchVideoEarnCoins, 12, "watch-video-EarnCoins" },
        { RkAnalyticsEvent.PlayerPurchased, 13, "player-7-purchased" },
        { RkAnalyticsEvent.PlayerSelect, 14, "player-7-selected" },
        { RkAnalyticsEvent.VehiclePurchased, 15, "vehicle-7-purchased" },
        { RkAnalyticsEvent.VehicleSelect, 16, "vehicle-7-selected" },
        { RkAnalyticsEvent.WeaponPurchased, 17, "weapon-7-purchased" },
        { RkAnalyticsEvent.WeaponSelect, 18, "weapon-7-selected" },
        { RkAnalyticsEvent.ToolPurchased, 19, "tool-7-purchased" },
        { RkAnalyticsEvent.ToolSelect, 20, "tool-7-selected" },
        { RkAnalyticsEvent.ItemPurchased, 21, "item-7-purchased" },
        { RkAnalyticsEvent.ItemSelect, 22, "item-7-selected" },
        { RkAnalyticsEvent.InAppPurchased, 23, "iap-bundle-7-purchased" },
        { RkAnalyticsEvent.LevelPlay, 24, "level-7-play" },
        { RkAnalyticsEvent.LevelFailed, 25, "level-7-failed" },
        { RkAnalyticsEvent.LevelComplete, 26, "level-7-complete" },
        { RkAnalyticsEvent.GameModeSelected, 27, "gamemode-7-selected" },
        { RkAnalyticsEvent.OnApplicationPause, 28, "OnApplicationPause" },
        { RkAnalyticsEvent.OnApplicationResume, 29, "OnApplicationResume" },
        { RkAnalyticsEvent.OnApplicationQuit, 30, "OnApplicationQuit" },
        { (RkAnalyticsEvent)31, 31, "unrecognized" },
        { (RkAnalyticsEvent)(-1), -1, "unrecognized" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_event_has_its_number_and_name(RkAnalyticsEvent analyticsEvent, int number, string name)
    {
        // The numbers are pinned as well as the names, so inserting or reordering members fails
        // here. For the two cast rows this line holds by construction, and the name check does the
        // work.
        Assert.Equal(number, (int)analyticsEvent);
        Assert.Equal(name, RkAnalyticsManager.getStringFromEventType(analyticsEvent, 7));
    }

    [Fact]
    public void The_table_names_every_member()
    {
        // The check runs from the enum to the table, so the rows for the undefined values 31 and
        // -1 do no harm.
        var covered = Table.Select(row => (RkAnalyticsEvent)row[0]).ToHashSet();
        Assert.All(Enum.GetValues<RkAnalyticsEvent>(), member => Assert.Contains(member, covered));
    }

    /// <summary>
    /// The naming method formats n as given, so -3 yields a double hyphen in level--3-play, whereas
    /// LogEvent sends level-3-play for the same input. HelpBtn has no number in its name, so its n
    /// has no effect.
    /// </summary>
    [Theory]
    [InlineData(RkAnalyticsEvent.LevelPlay, -3, "level--3-play")]
    [InlineData(RkAnalyticsEvent.LevelPlay, 0, "level-0-play")]
    [InlineData(RkAnalyticsEvent.VehicleSelect, 10, "vehicle-10-selected")]
    [InlineData(RkAnalyticsEvent.GameModeSelected, int.MinValue, "gamemode--2147483648-selected")]
    [InlineData(RkAnalyticsEvent.HelpBtn, -5, "help-ban-click")]
    public void Names_built_for_callers_keep_the_sign_of_n(RkAnalyticsEvent analyticsEvent, int n, string name) =>
        Assert.Equal(name, RkAnalyticsManager.getStringFromEventType(analyticsEvent, n));
}
