/*
 * Fails a rush level by driving into a barrier, then follows the timed steps of failing and the
 * ways out of it by rewarded video. CrashIntoTheBarrier sets up each test and leaves the level in
 * Failing. From there the dialog comes after one second and the freeze, with the Failed phase,
 * after seven, so the length of each following run decides which stage is tested. The ad fake
 * reports no result of its own accord: a test clicks button 1 and then raises the finish itself,
 * as Finished or Skipped.
 */
using System.Numerics;
using CityFare.Game.Autopilot;
using CityFare.Game.Level;
using CityFare.Game.LevelContent;
using CityFare.Game.State;
using CityFare.Platform.Input;
using CityFare.Platform.Sdk.Ads;

namespace CityFare.Game.Tests.EndToEnd;

/// <summary>Failing a level on an obstacle, and continuing it by a rewarded video, in the real scene.</summary>
public sealed class LevelEndTests
{
    /// <summary>Rush level 2 starts heading north with a road-closed barrier straight ahead; full gas into it.</summary>
    private static double CrashIntoTheBarrier(LevelRig rig)
    {
        // Levels count from zero: index 1 is the level that the analytics event calls "level-2".
        rig.Start(LevelCatalog.RushMode, 1);
        rig.Host.Input.SetKey(Key.W, true);
        // Waits for any exit from Running, so an unexpected phase ends the run at once and is
        // caught by the Failing check below.
        Assert.True(rig.RunUntil(() => rig.Manager.Phase != LevelPhase.Running, 20), "the taxi never reached the barrier");
        // Released here, or the gas would still be down when a continue puts the level back to
        // Running.
        rig.Host.Input.SetKey(Key.W, false);
        Assert.Equal(LevelPhase.Failing, rig.Manager.Phase);
        // The clock at the end of the frame that failed the level. The tests measure from it and
        // check 0.04 to 0.06 s either side of a mark, which is two to three steps of 0.02 s.
        return rig.Engine.Time.Time;
    }

    [Fact]
    public void An_obstacle_fails_the_level_with_the_dialog_after_one_second_and_the_freeze_after_seven()
    {
        using var rig = new LevelRig();
        var crashedAt = CrashIntoTheBarrier(rig);
        var left = timeController.time;

        rig.RunUntil(() => rig.Engine.Time.Time >= crashedAt + 0.96, 2);
        Assert.False(rig.Shown(rig.Ui._LevelFailScreen));
        Assert.True(rig.Shown(rig.Ui.rccCanvas));
        Assert.True(timeController.time < left, "the countdown runs on while failing");

        rig.RunUntil(() => rig.Engine.Time.Time >= crashedAt + 1.06, 1);
        Assert.True(rig.Shown(rig.Ui._LevelFailScreen));
        Assert.True(rig.Shown(rig.Ui._watchVideoScreen));
        Assert.False(rig.Shown(rig.Ui.rccCanvas));
        Assert.Equal(1f, rig.Engine.Time.TimeScale);

        rig.RunUntil(() => rig.Engine.Time.Time >= crashedAt + 6.96, 7);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.Equal(0, rig.InterstitialRequests("GamePlayFail"));

        // Goes from 6.96 to about 7.16 s after the crash, over the freeze. It runs for a fixed
        // span instead of waiting on the game clock, whose scale drops to 0 on the way.
        rig.Run(0.2);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        Assert.Equal(LevelPhase.Failed, rig.Manager.Phase);
        Assert.False(rig.Shown(rig.Ui._watchVideoScreen));
        Assert.Equal("--", rig.Ui.passengerCounter!.Text);
        Assert.Equal(Constants.timeCount.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Ui.timeCounter!.Text);
        Assert.Equal(1, rig.InterstitialRequests("GamePlayFail"));
        Assert.Contains("level-2-failed", rig.Flurry.Events);
        Assert.Equal(0, playerPrefz.getCash());
    }

    [Fact]
    public void A_continue_by_video_restores_the_full_play_time_keeps_the_car_and_does_not_freeze_again()
    {
        using var rig = new LevelRig();
        CrashIntoTheBarrier(rig);
        // Between the dialog at one second and the freeze at seven, while the video is still on
        // offer.
        rig.Run(2.5);
        Assert.True(rig.Shown(rig.Ui._watchVideoScreen));
        var carAt = rig.Car!.Transform.Position;
        var playTime = GameModeParameters.instance!.playTime[1];

        rig.ClickButton(rig.Ui._LevelFailScreen!, 1);
        Assert.Contains($"Unity.Show({LevelRig.UnityRewarded})", rig.Fakes.Calls);
        // No frame runs between this call and the checks, so the continue has to happen inside the
        // callback. That is also why the countdown can be compared exactly with the full play
        // time.
        rig.Fakes.Unity.RaiseFinish(LevelRig.UnityRewarded, UnityAdsShowResult.Finished);

        Assert.Equal(playTime, timeController.time);
        Assert.Equal(LevelPhase.Running, rig.Manager.Phase);
        Assert.False(rig.Shown(rig.Ui._LevelFailScreen));
        Assert.True(rig.Shown(rig.Ui.rccCanvas));
        Assert.True(Vector3.Distance(carAt, rig.Car.Transform.Position) < 0.5f, "the car stays where it is");

        // The rest of the failed routine is gone: no freeze four seconds later.
        rig.Run(8);
        // By now about 10.5 s have passed since the crash, well beyond the seven-second mark.
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.Equal(LevelPhase.Running, rig.Manager.Phase);
        Assert.False(rig.Shown(rig.Ui._LevelFailScreen));
        Assert.Equal(0, rig.InterstitialRequests("GamePlayFail"));
    }

    [Fact]
    public void A_video_that_is_not_watched_to_the_end_leaves_the_failed_dialog_up()
    {
        using var rig = new LevelRig();
        CrashIntoTheBarrier(rig);
        // Past the freeze, so this video is asked for from the Failed phase, unlike the continue
        // tests, which click during Failing.
        rig.Run(7.5);
        Assert.Equal(LevelPhase.Failed, rig.Manager.Phase);

        rig.ClickButton(rig.Ui._LevelFailScreen!, 1);
        rig.Fakes.Unity.RaiseFinish(LevelRig.UnityRewarded, UnityAdsShowResult.Skipped);
        // Gives a continue that came late, some frames after the skipped video, time to show
        // itself.
        rig.Run(1);

        Assert.Equal(LevelPhase.Failed, rig.Manager.Phase);
        Assert.True(rig.Shown(rig.Ui._LevelFailScreen));
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
    }

    [Fact]
    public void After_a_continue_the_autopilot_drives_the_level_home()
    {
        using var rig = new LevelRig();
        CrashIntoTheBarrier(rig);
        rig.Run(1.5);
        rig.ClickButton(rig.Ui._LevelFailScreen!, 1);
        rig.Fakes.Unity.RaiseFinish(LevelRig.UnityRewarded, UnityAdsShowResult.Finished);
        var pilot = rig.StartAutopilot(new AutopilotOptions { PlayOn = false });

        Assert.True(rig.RunUntil(() => rig.Manager.Phase == LevelPhase.Completed, 60), $"not completed: {pilot.Activity}");
        // A continued level still pays the full 100, the same as one completed without a crash.
        Assert.Equal(100, playerPrefz.getCash());
    }
}
