using CityFare.Game.Level;

namespace CityFare.Game.Tests.Level;

/// <summary>Stars for a completed level by the share of its play time left, kept per level index and only ever raised.</summary>
public sealed class StarsTests
{
    [Theory]
    [InlineData(45f, 0, 3)]
    [InlineData(40f, 0, 3)]
    [InlineData(39.9f, 0, 2)]
    [InlineData(20f, 0, 2)]
    [InlineData(19.9f, 0, 1)]
    [InlineData(2f, 0, 1)]
    [InlineData(130f, 0, 3)] // time bonuses took it past the play time
    [InlineData(5f, 3, 3)]   // a worse run keeps the best
    [InlineData(25f, 1, 2)]  // a better one raises it
    [InlineData(25f, 2, 2)]
    public void A_completion_stores_its_stars_only_when_they_beat_the_stored_ones(float secondsLeft, int before, int after)
    {
        using var t = TestLevel.Running(playTime: 100, mode: 1, level: 4);
        if (before > 0)
        {
            t.Engine.Preferences.SetInt("4_Star_", before);
        }
        t.Seconds(1);
        timeController.time = secondsLeft;

        t.Manager.GameComplete();
        // The clock runs on through the two seconds before the dialog; the stars go by the time at the stand.
        t.Seconds(2.1);

        Assert.Equal(LevelPhase.Completed, t.Manager.Phase);
        Assert.Equal(after, t.Engine.Preferences.GetInt("4_Star_"));
        Assert.False(t.Engine.Preferences.HasKey("3_Star_"));
        Assert.False(t.Engine.Preferences.HasKey("5_Star_"));
    }

    [Fact]
    public void Both_modes_share_a_level_index_and_a_replay_never_lowers_it()
    {
        using var t = TestLevel.Running(playTime: 100, mode: 0, level: 2);
        timeController.time = 50f;
        t.Manager.GameComplete();
        t.Seconds(2.1);
        Assert.Equal(3, t.Engine.Preferences.GetInt("2_Star_"));

        // Replay the same level index in the other mode, slowly.
        CityFare.Game.State.Constants.gameMode = 1;
        t.Ui.GTLevelComplete_OnBtnClicked(0);
        t.Frames(2);
        var ui = t.Engine.FindObjectOfType<GamePlayUIManager>()!;
        ui.GTObjectiveControl_OnOKClicked();
        timeController.time = 3f;
        GamePlayManager.instance!.GameComplete();
        t.Seconds(2.1);

        Assert.Equal(LevelPhase.Completed, GamePlayManager.instance.Phase);
        Assert.Equal(3, t.Engine.Preferences.GetInt("2_Star_"));
    }
}
