/*
 * Checks position tweens that advance with the host's frames: when they land, which clock they
 * follow, and how they are replaced, dropped or cancelled. Every test starts a move through
 * UiTween, runs frames of fixed length Delta and then inspects the object's transform. Since
 * progress comes from frame time alone, the position after a given number of frames is predictable
 * and no real waiting is involved.
 */
using System.Numerics;
using CityFare.Platform.UI;

namespace CityFare.Platform.Tests.UI;

public sealed class UiTweenTests
{
    /// <summary>
    /// Seconds per frame; a half-second move therefore takes ten frames at normal speed.
    /// </summary>
    private const float Delta = 0.05f;

    /// <summary>
    /// Unscaled moves take 0.5 / 0.05 = 10 frames even with a time scale of 0, while a scaled move
    /// at 2 takes 0.5 / 0.1 = 5.
    /// </summary>
    [Theory]
    [InlineData(UiTimeMode.Unscaled, 0f)]
    [InlineData(UiTimeMode.Unscaled, 1f)]
    [InlineData(UiTimeMode.Scaled, 1f)]
    [InlineData(UiTimeMode.Scaled, 2f)]
    public void A_move_lands_on_its_target_when_its_time_is_up(UiTimeMode mode, float timeScale)
    {
        using var scene = new UiScene();
        var page = UiScene.Box(scene.Canvas, "Page", 0, 0, 100, 100);
        var target = new Vector3(-1280, 0, 0);
        scene.Engine.Time.TimeScale = timeScale;
        var seconds = 0.5f;
        // Rounding before the cast matters, as a float quotient just under 10 would be truncated
        // to 9.
        var frames = (int)MathF.Round(seconds / (mode == UiTimeMode.Scaled ? Delta * timeScale : Delta));

        var tween = UiTween.MoveLocal(page, target, seconds, mode);
        // Stopping one frame short shows that the move is still under way, so the next frame is
        // the one that lands it.
        scene.Host.RunFrames(frames - 1, Delta);
        var before = page.Transform.LocalPosition;
        scene.Host.RunFrame(Delta);

        Assert.True(before.X < 0f && before.X > target.X, $"should be on its way, was at {before}");
        Assert.Equal(target, page.Transform.LocalPosition);
        Assert.True(tween.IsDone);
        Assert.False(tween.IsCancelled);
    }

    /// <summary>
    /// Two seconds pass while frozen, four times the duration. The move must neither progress nor
    /// expire, and needs its full half second once time runs again.
    /// </summary>
    [Fact]
    public void A_scaled_move_stands_still_while_the_game_is_frozen()
    {
        using var scene = new UiScene();
        var car = scene.Engine.CreateObject("Car");
        scene.Engine.Time.TimeScale = 0f;

        UiTween.MoveLocal(car, new Vector3(10, 0, 0), 0.5f, UiTimeMode.Scaled);
        scene.Host.RunSeconds(2, Delta);
        Assert.Equal(Vector3.Zero, car.Transform.LocalPosition);

        scene.Engine.Time.TimeScale = 1f;
        scene.Host.RunSeconds(0.5, Delta);
        Assert.Equal(new Vector3(10, 0, 0), car.Transform.LocalPosition);
    }

    /// <summary>
    /// Linear easing makes the halfway point exact: 5 frames are 0.25 s of 0.5 s, so x = 5. The
    /// second move then runs from 5 to −10, at 1.5 per frame.
    /// </summary>
    [Fact]
    public void A_new_move_replaces_the_running_one_and_starts_where_the_object_is()
    {
        using var scene = new UiScene();
        var car = scene.Engine.CreateObject("Car");
        var completions = new List<string>();
        var first = UiTween.MoveLocal(car, new Vector3(10, 0, 0), 0.5f, ease: UiEase.Linear);
        first.OnComplete = () => completions.Add("first");
        scene.Host.RunFrames(5, Delta);
        var midway = car.Transform.LocalPosition;

        var second = UiTween.MoveLocal(car, new Vector3(-10, 0, 0), 0.5f, ease: UiEase.Linear);
        second.OnComplete = () => completions.Add("second");
        Assert.Equal(midway, second.From);
        scene.Host.RunFrames(5, Delta);
        var xs = new List<float>();
        // These samples cover frames 6 to 11 of a ten-frame move. The last one repeats the end
        // position, which is why the comparison below allows equality.
        for (var i = 0; i < 6; i++)
        {
            scene.Host.RunFrame(Delta);
            xs.Add(car.Transform.LocalPosition.X);
        }

        Assert.Equal(5f, midway.X, 3);
        Assert.True(first.IsCancelled);
        // A replaced move must not report completion, so the first callback stays silent.
        Assert.Equal(["second"], completions);
        Assert.Equal(new Vector3(-10, 0, 0), car.Transform.LocalPosition);
        Assert.True(xs.Zip(xs.Skip(1)).All(p => p.Second <= p.First), "never heads back to the first target");
    }

    /// <summary>
    /// The second move would need 20 frames, so after 3 it cannot have finished by itself; being
    /// cancelled can be due to the destroyed target alone.
    /// </summary>
    [Fact]
    public void A_zero_duration_lands_at_once_and_a_destroyed_target_drops_its_move()
    {
        using var scene = new UiScene();
        var marker = scene.Engine.CreateObject("Marker");
        var doomed = scene.Engine.CreateObject("Doomed");

        var instant = UiTween.MoveLocal(marker, new Vector3(3, 4, 5), 0f);
        var dropped = UiTween.MoveLocal(doomed, new Vector3(1, 1, 1), 1f);
        doomed.Destroy();
        scene.Host.RunFrames(3, Delta);

        Assert.True(instant.IsDone);
        Assert.Equal(new Vector3(3, 4, 5), marker.Transform.LocalPosition);
        Assert.True(dropped.IsCancelled);
        Assert.False(UiTween.IsMoving(doomed));
    }

    /// <summary>
    /// Four frames are 0.2 s into a one-second move. The 30 frames after the cancel are 1.5 s, long
    /// enough for a surviving move to reach 100.
    /// </summary>
    [Fact]
    public void Cancel_stops_the_object_where_it_is()
    {
        using var scene = new UiScene();
        var page = scene.Engine.CreateObject("Page");
        UiTween.MoveLocal(page, new Vector3(100, 0, 0), 1f);
        scene.Host.RunFrames(4, Delta);

        UiTween.Cancel(page);
        var stopped = page.Transform.LocalPosition;
        scene.Host.RunFrames(30, Delta);

        Assert.False(UiTween.IsMoving(page));
        Assert.Equal(stopped, page.Transform.LocalPosition);
        Assert.True(stopped.X > 0f && stopped.X < 100f);
    }
}
