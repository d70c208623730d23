/*
 * Covers input events that arrive between frames and wait in a queue. The tests queue events on
 * scene.Input, set the sampled state separately, then run frames one by one to see what the game
 * observes. A frame takes one change of a key or button, so a quick press and release spread over
 * successive frames instead of cancelling out.
 */
using CityFare.Platform.Input;

namespace CityFare.Platform.Tests.UI;

/// <summary>Window events queued between two frames: nothing the player did in between is lost.</summary>
public sealed class QueuedInputTests
{
    [Fact]
    public void A_press_and_release_between_two_frames_still_click_the_button_where_they_happened()
    {
        using var scene = new UiScene();
        var clicks = new List<string>();
        UiScene.Button(scene.Canvas, "Play", 100, 100, clicks: clicks);
        UiScene.Button(scene.Canvas, "Other", 600, 100, clicks: clicks);
        // The pointer has already moved on to the other button when the frame samples it.
        scene.Input.SetPointer(UiScene.Pixel(650, 125));
        // Both events carry their own position, so the click must land on Play although the
        // sampled pointer is over Other.
        scene.Input.QueueMouseButtonEvent(MouseButton.Left, true, UiScene.Pixel(150, 125));
        scene.Input.QueueMouseButtonEvent(MouseButton.Left, false, UiScene.Pixel(150, 125));

        scene.Host.RunFrame();
        Assert.True(scene.Input.GetMouseButtonDown(MouseButton.Left));
        // The first frame has taken only the press; the release is still queued, so no click is
        // due yet.
        Assert.Empty(clicks);
        scene.Host.RunFrame();
        Assert.False(scene.Input.GetMouseButton(MouseButton.Left));
        scene.Host.RunFrame();

        Assert.Equal(["Play"], clicks);
        Assert.False(scene.Input.GetMouseButton(MouseButton.Left));
    }

    /// <summary>
    /// Repeats use up no frame: true, true, false reads as down, up, up. A lone false on a key that
    /// is already up changes nothing. Once the queue is empty, the sampled state shows.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, false }, new[] { true, false, false })]
    [InlineData(new[] { true, false, true, false }, new[] { true, false, true, false, false })]
    [InlineData(new[] { true, true, false }, new[] { true, false, false })]
    [InlineData(new[] { false }, new[] { false, false })]
    public void Each_frame_takes_one_change_of_a_key_from_the_queue(bool[] events, bool[] frames)
    {
        using var scene = new UiScene();
        foreach (var down in events)
        {
            scene.Input.QueueKeyEvent(Key.Enter, down);
        }
        // The sampled state is what the window says now: up, after the last event.
        scene.Input.SetKey(Key.Enter, false);

        var seen = new List<bool>();
        foreach (var _ in frames)
        {
            scene.Host.RunFrame();
            seen.Add(scene.Input.GetKey(Key.Enter));
        }

        Assert.Equal(frames, seen);
    }

    [Fact]
    public void Losing_focus_drops_the_queued_events()
    {
        using var scene = new UiScene();
        scene.Input.QueueKeyEvent(Key.Space, true);
        scene.Input.QueueMouseButtonEvent(MouseButton.Left, true, UiScene.Pixel(10, 10));

        // Without this call the next frame would take both presses and report them as down.
        scene.Input.ReleaseAll();
        scene.Host.RunFrame();

        Assert.False(scene.Input.GetKey(Key.Space));
        Assert.False(scene.Input.GetMouseButton(MouseButton.Left));
    }
}
