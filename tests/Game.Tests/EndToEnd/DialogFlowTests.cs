/*
 * Plays real levels in the headless scene and presses the pause, objective, completed, rate and
 * failed dialogs through their buttons and the Escape key. Each test builds its own LevelRig; Open
 * stops at the objective dialog, while Start also clicks its button 0 and checks that the level
 * runs. Buttons are found by number within a dialog, and each click or key press is followed by
 * checks on the phase, the time scale, the scene or the recorded SDK calls. Level, mode, cash and
 * countdown are read from statics, so the checks see whichever level is loaded at that moment.
 */
using CityFare.Game.Autopilot;
using CityFare.Game.Level;
using CityFare.Game.LevelContent;
using CityFare.Game.State;
using CityFare.Platform.Input;

namespace CityFare.Game.Tests.EndToEnd;

/// <summary>The HUD and the level's dialogs in the real scene, through their buttons and keys.</summary>
public sealed class DialogFlowTests
{
    [Fact]
    public void Pause_asks_for_an_interstitial_freezes_and_resume_drives_on_without_one()
    {
        using var rig = new LevelRig();
        rig.Start(LevelCatalog.TaxiMode, 0);
        rig.Run(1);

        rig.ClickHud("Pause");
        Assert.Equal(1, rig.InterstitialRequests("PauseBtn"));
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        Assert.True(rig.Shown(rig.Ui._PauseScreen));
        // Read after the freeze, so the two seconds of frames below must leave it exactly
        // unchanged; no tolerance is needed.
        var left = timeController.time;
        rig.Run(2);
        Assert.Equal(left, timeController.time);

        rig.ClickButton(rig.Ui._PauseScreen!, 2);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.True(rig.Shown(rig.Ui.rccCanvas));
        // The rig counts matching log lines since it started, so a second request made on resuming
        // would show as 2 here.
        Assert.Equal(1, rig.InterstitialRequests("PauseBtn"));
        rig.Run(0.5);
        Assert.True(timeController.time < left);
    }

    [Fact]
    public void Escape_pauses_the_level_and_escape_again_resumes_it()
    {
        using var rig = new LevelRig();
        rig.Start(LevelCatalog.TaxiMode, 0);
        rig.Run(0.5);

        rig.Host.PressKey(Key.Escape, LevelRig.Step);
        Assert.True(rig.Shown(rig.Ui._PauseScreen));
        Assert.Equal(0f, rig.Engine.Time.TimeScale);

        rig.Host.PressKey(Key.Escape, LevelRig.Step);
        Assert.False(rig.Shown(rig.Ui._PauseScreen));
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
    }

    [Fact]
    public void Escape_on_the_objective_does_not_pause_a_level_that_has_not_started()
    {
        using var rig = new LevelRig();
        // Open rather than Start: the objective stays unconfirmed, so the phase is still Objective
        // when Escape arrives.
        rig.Open(LevelCatalog.TaxiMode, 0);

        rig.Host.PressKey(Key.Escape, LevelRig.Step);

        Assert.False(rig.Shown(rig.Ui._PauseScreen));
        Assert.True(rig.Shown(rig.Ui._ObjectiveScreen));
        Assert.Equal(LevelPhase.Objective, rig.Manager.Phase);
    }

    [Fact]
    public void Restart_from_pause_reloads_the_same_level_and_home_loads_the_main_menu()
    {
        using var rig = new LevelRig();
        rig.Start(LevelCatalog.RushMode, 3);
        rig.ClickHud("Pause");
        rig.ClickButton(rig.Ui._PauseScreen!, 0);
        // The click runs the frame that takes it; this extra frame lets the reloaded level put up
        // its objective dialog, just as Open runs two frames.
        rig.Host.RunFrame(LevelRig.Step);

        Assert.Equal(SceneNames.GamePlay, rig.ActiveScene);
        Assert.True(rig.Shown(rig.Ui._ObjectiveScreen));
        Assert.Equal(LevelCatalog.RushMode, Constants.gameMode);
        Assert.Equal(3, Constants.currentLevel);
        Assert.Equal(0, playerPrefz.getCash());

        // Ui looks up the static instance on each access, so this is the reloaded scene's dialog.
        // A Ui kept in a local from before the restart would point at the old scene.
        rig.ClickButton(rig.Ui._ObjectiveScreen!, 0);
        rig.ClickHud("Pause");
        rig.ClickButton(rig.Ui._PauseScreen!, 1);
        Assert.Equal(SceneNames.MainMenu, rig.ActiveScene);
    }

    [Fact]
    public void Completing_an_even_level_offers_the_rate_dialog_next_moves_on_and_an_odd_level_does_not_offer_it()
    {
        using var rig = new LevelRig();
        rig.Open(LevelCatalog.RushMode, 0);
        // Nothing in this test clicks the objective, so the pilot confirms it. It stays attached
        // through the scene change and drives the next level as well, while the completed dialog
        // is left to the clicks below.
        var pilot = rig.StartAutopilot(new AutopilotOptions { PlayOn = false });
        // Arguments are evaluated left to right, so pilot.Activity is read after the run and tells
        // what the pilot was doing when time ran out.
        Assert.True(rig.RunUntil(() => rig.Manager.Phase == LevelPhase.Completed, 60), pilot.Activity);
        Assert.True(rig.Shown(rig.Ui._RateUsScreen));
        Assert.Contains("rateus-in-game", rig.Flurry.Events);

        rig.ClickButton(rig.Ui._RateUsScreen!, 0);
        Assert.False(rig.Shown(rig.Ui._RateUsScreen));
        Assert.Contains("rateus-no", rig.Flurry.Events);
        rig.ClickButton(rig.Ui._LevelCompltScreen!, 2);
        rig.Host.RunFrame(LevelRig.Step);
        Assert.Equal(1, Constants.currentLevel);
        Assert.True(rig.Shown(rig.Ui._ObjectiveScreen));

        Assert.True(rig.RunUntil(() => rig.Manager.Phase == LevelPhase.Completed, 90), pilot.Activity);
        // Parity goes by the zero-based index: level 0 offered the dialog, level 1 does not.
        Assert.False(rig.Shown(rig.Ui._RateUsScreen));
        // Completing index 0 unlocks 1 and completing index 1 unlocks 2; the cash below is 100 for
        // each of the two levels.
        Assert.Equal(2, rig.Engine.Preferences.GetInt(Constants.kKEYMaxUnlockedLvl));
        Assert.Equal(200, playerPrefz.getCash());

        rig.ClickButton(rig.Ui._LevelCompltScreen!, 1);
        Assert.Equal(SceneNames.MainMenu, rig.ActiveScene);
    }

    [Fact]
    public void Rating_in_the_level_opens_the_store_page_and_is_not_offered_again()
    {
        using var rig = new LevelRig();
        rig.Open(LevelCatalog.RushMode, 0);
        var pilot = rig.StartAutopilot(new AutopilotOptions { PlayOn = false });
        Assert.True(rig.RunUntil(() => rig.Manager.Phase == LevelPhase.Completed, 60), pilot.Activity);

        rig.ClickButton(rig.Ui._RateUsScreen!, 1);

        Assert.Equal(["market://details?id=com.cityfare.taxi"], rig.Host.AppHost.OpenedUrls);
        Assert.Equal(1, rig.Engine.Preferences.GetInt("RateUs"));
        rig.ClickButton(rig.Ui._LevelCompltScreen!, 0);
        rig.Host.RunFrame(LevelRig.Step);
        // This would hold at once if the finished level were still current, so it relies on the
        // click above having loaded a new one.
        Assert.True(rig.RunUntil(() => rig.Manager.Phase == LevelPhase.Completed, 60), pilot.Activity);
        Assert.False(rig.Shown(rig.Ui._RateUsScreen));
    }

    [Fact]
    public void The_failed_dialog_retries_the_level_or_goes_home()
    {
        using var rig = new LevelRig();
        rig.Start(LevelCatalog.TaxiMode, 2);
        rig.Manager.GameOver();
        // The freeze comes seven seconds after the failure, so 7.2 s ends just past it and the
        // buttons are clicked on the frozen dialog.
        rig.Run(7.2);

        rig.ClickButton(rig.Ui._LevelFailScreen!, 0);
        rig.Host.RunFrame(LevelRig.Step);
        Assert.True(rig.Shown(rig.Ui._ObjectiveScreen));
        Assert.Equal(2, Constants.currentLevel);

        rig.ClickButton(rig.Ui._ObjectiveScreen!, 0);
        rig.Manager.GameOver();
        rig.Run(7.2);
        rig.ClickButton(rig.Ui._LevelFailScreen!, 2);
        Assert.Equal(SceneNames.MainMenu, rig.ActiveScene);
    }
}
