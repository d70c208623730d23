/*
 * Lets the autopilot go from the main menu through to a level, with the wanted mode and level
 * given only as options. The tests wait on the phase of the current level manager, then read the
 * chosen mode and level from Constants.
 */
using CityFare.Game.Autopilot;
using CityFare.Game.Level;
using CityFare.Game.LevelContent;
using CityFare.Game.State;
using CityFare.Game.Tests.Menus;
using GameAutopilot = CityFare.Game.Autopilot.Autopilot;

namespace CityFare.Game.Tests.EndToEnd;

/// <summary>The autopilot starting from the real main menu, as a player would.</summary>
public sealed class MenuToLevelTests
{
    /// <summary>A level of this run's engine is in <paramref name="phase"/> (an earlier test's manager does not count).</summary>
    private static bool InLevel(LevelPhase phase) => Instances.IsLive(GamePlayManager.instance) && GamePlayManager.instance.Phase == phase;

    [Fact]
    public void From_the_main_menu_it_picks_the_mode_and_level_leaves_the_shop_and_completes_the_level()
    {
        using var rig = MenuRig.AtMainMenu(realGamePlay: true);
        var pilot = GameAutopilot.Attach(rig.Engine, new AutopilotOptions { Mode = LevelCatalog.RushMode, Level = 0, PlayOn = false });

        // Getting through the menus has its own limit of 10 s, so a pilot stuck there is told
        // apart from one that cannot finish the level.
        Assert.True(rig.Host.RunUntil(() => InLevel(LevelPhase.Running), 10, LevelRig.Step), pilot.Activity);
        Assert.Equal(LevelCatalog.RushMode, Constants.gameMode);
        Assert.Equal(0, Constants.currentLevel);

        Assert.True(rig.Host.RunUntil(() => InLevel(LevelPhase.Completed), 60, LevelRig.Step), pilot.Activity);
        Assert.Equal(1, rig.Pref(Constants.kKEYMaxUnlockedLvl));
    }

    [Fact]
    public void A_locked_level_gives_way_to_the_last_open_one()
    {
        // The stored value is the zero-based index of the last open level: with 2 saved, levels 0
        // to 2 are open, and asking for 7 must end in level 2.
        using var rig = MenuRig.AtMainMenu(realGamePlay: true, prefs: p => p.SetInt(Constants.kKEYMaxUnlockedLvl, 2));
        var pilot = GameAutopilot.Attach(rig.Engine, new AutopilotOptions { Mode = LevelCatalog.TaxiMode, Level = 7, PlayOn = false });

        Assert.True(rig.Host.RunUntil(() => InLevel(LevelPhase.Running), 10, LevelRig.Step), pilot.Activity);

        Assert.Equal(2, Constants.currentLevel);
        Assert.Equal(LevelCatalog.TaxiMode, Constants.gameMode);
    }
}
