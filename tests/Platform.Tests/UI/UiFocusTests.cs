/*
 * Covers keyboard and gamepad focus: which buttons can take it, how Tab, arrows, D-pad and stick
 * move it, and how Enter and gamepad A click with it. Most tests use the Grid layout, whose y
 * values grow upwards, so 500 is the top row and 250 the bottom. Input is fed through scene.Input
 * or Press, and the outcome is read from Ui.FocusedButton, FocusOrder or the click list. Layout
 * must be refreshed, or a frame run, before the order is read or focus is set by hand.
 */
using CityFare.Platform.Input;
using CityFare.Platform.UI;

namespace CityFare.Platform.Tests.UI;

public sealed class UiFocusTests
{
    /// <summary>A 2×2 grid plus a wide button below, made out of reading order.</summary>
    private static Dictionary<string, UiButton> Grid(UiScene scene, List<string> clicks) => new()
    {
        ["BottomRight"] = UiScene.Button(scene.Canvas, "BottomRight", 400, 400, clicks: clicks),
        ["Wide"] = UiScene.Button(scene.Canvas, "Wide", 200, 250, 400, 60, clicks),
        ["TopLeft"] = UiScene.Button(scene.Canvas, "TopLeft", 200, 500, clicks: clicks),
        ["BottomLeft"] = UiScene.Button(scene.Canvas, "BottomLeft", 200, 400, clicks: clicks),
        ["TopRight"] = UiScene.Button(scene.Canvas, "TopRight", 400, 505, clicks: clicks),
    };

    [Fact]
    public void Focus_order_reads_rows_top_to_bottom_then_left_to_right()
    {
        using var scene = new UiScene();
        Grid(scene, []);
        scene.Ui.Refresh();

        var order = scene.Ui.FocusOrder().Select(b => b.Name).ToList();

        // TopRight sits 5 units higher than TopLeft, yet both count as one row, so the left one
        // comes first. A plain sort by height would swap them.
        Assert.Equal(["TopLeft", "TopRight", "BottomLeft", "BottomRight", "Wide"], order);
    }

    [Fact]
    public void Tab_walks_the_order_and_wraps_and_shift_tab_walks_back()
    {
        using var scene = new UiScene();
        Grid(scene, []);
        var seen = new List<string?>();

        // Six presses for five buttons: the first Tab enters at TopLeft and the sixth wraps round
        // to it.
        for (var i = 0; i < 6; i++)
        {
            scene.Press(Key.Tab);
            seen.Add(scene.Ui.FocusedButton?.Name);
        }
        // Shift stays down during the next Tab, so focus steps back from TopLeft and wraps to
        // Wide.
        scene.Input.SetKey(Key.LeftShift, true);
        scene.Press(Key.Tab);
        seen.Add(scene.Ui.FocusedButton?.Name);

        Assert.Equal(["TopLeft", "TopRight", "BottomLeft", "BottomRight", "Wide", "TopLeft", "Wide"], seen);
    }

    /// <summary>
    /// Unlike Tab, arrows do not wrap: Right from TopRight finds no neighbour and leaves the focus
    /// where it is.
    /// </summary>
    [Theory]
    [InlineData("TopLeft", Key.Right, "TopRight")]
    [InlineData("TopLeft", Key.Down, "BottomLeft")]
    [InlineData("BottomRight", Key.Left, "BottomLeft")]
    [InlineData("BottomRight", Key.Up, "TopRight")]
    [InlineData("BottomLeft", Key.Down, "Wide")]
    [InlineData("TopRight", Key.Right, "TopRight")]
    public void Arrows_move_to_the_neighbour_in_that_direction(string from, Key key, string expected)
    {
        using var scene = new UiScene();
        var grid = Grid(scene, []);
        scene.Host.RunFrame();
        scene.Ui.Focus(grid[from]);

        scene.Press(key);

        Assert.Equal(expected, scene.Ui.FocusedButton?.Name);
    }

    [Fact]
    public void Enter_and_gamepad_A_click_the_focused_button_and_nothing_without_focus()
    {
        using var scene = new UiScene();
        var clicks = new List<string>();
        var grid = Grid(scene, clicks);

        // No button has the focus yet, so Enter must not pick one by itself.
        scene.Press(Key.Enter);
        Assert.Empty(clicks);

        scene.Host.RunFrame();
        scene.Ui.Focus(grid["Wide"]);
        scene.Press(Key.Enter);
        scene.Input.SetGamepadButton(GamepadButton.A, true);
        scene.Host.RunFrame();
        // While A is down the button shows as held, just as under a mouse press; releasing A must
        // clear that again.
        Assert.True(grid["Wide"].IsHeld);
        scene.Input.SetGamepadButton(GamepadButton.A, false);
        scene.Host.RunFrame();

        Assert.Equal(["Wide", "Wide"], clicks);
        Assert.False(grid["Wide"].IsHeld);
    }

    [Fact]
    public void The_gamepad_moves_the_focus_with_the_dpad_and_the_stick()
    {
        using var scene = new UiScene();
        var grid = Grid(scene, []);
        scene.Host.RunFrame();
        scene.Ui.Focus(grid["TopLeft"]);

        scene.Input.SetGamepadButton(GamepadButton.DPadRight, true);
        scene.Host.RunFrame();
        // The release gets its own frame, so the D-pad is back up before the stick is tried.
        scene.Input.SetGamepadButton(GamepadButton.DPadRight, false);
        scene.Host.RunFrame();
        Assert.Equal("TopRight", scene.Ui.FocusedButton?.Name);

        // Held down, the stick moves once; back to the centre and down again, once more.
        scene.Input.SetGamepadAxis(GamepadAxis.LeftY, 0.9f);
        // Positive LeftY means down. Five frames at 0.9 must move one row only; repeating would
        // carry the focus on to Wide.
        scene.Host.RunFrames(5);
        Assert.Equal("BottomRight", scene.Ui.FocusedButton?.Name);
        scene.Input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        // The centred stick needs a frame of its own to be noticed, otherwise the next push would
        // look like the same one still held.
        scene.Host.RunFrame();
        scene.Input.SetGamepadAxis(GamepadAxis.LeftY, 0.9f);
        scene.Host.RunFrame();
        Assert.Equal("Wide", scene.Ui.FocusedButton?.Name);
    }

    [Fact]
    public void Buttons_under_a_dialog_cannot_take_the_focus_and_lose_it_when_covered()
    {
        using var scene = new UiScene();
        var clicks = new List<string>();
        var grid = Grid(scene, clicks);
        scene.Host.RunFrame();
        scene.Ui.Focus(grid["TopLeft"]);
        var dialog = scene.AddCanvas("Dialog", sortOrder: 1);
        // The backdrop fills the canvas above the grid, so it covers all five grid buttons,
        // including the focused one.
        UiScene.Panel(dialog, "Backdrop", 0, 0, 1280, 720);
        var ok = UiScene.Button(dialog, "Ok", 600, 100, clicks: clicks);
        var cancel = UiScene.Button(dialog, "Cancel", 800, 100, clicks: clicks);

        scene.Host.RunFrame();
        Assert.Null(scene.Ui.FocusedButton);
        // Three Tabs go to Ok, Cancel and back to Ok, which shows that the walk wraps within the
        // dialog and never reaches the grid.
        scene.Press(Key.Tab);
        scene.Press(Key.Tab);
        scene.Press(Key.Tab);

        Assert.Same(ok, scene.Ui.FocusedButton);
        Assert.Equal([ok, cancel], scene.Ui.FocusOrder());
    }

    [Fact]
    public void Not_navigable_inactive_and_locked_buttons_are_skipped()
    {
        using var scene = new UiScene();
        var grid = Grid(scene, []);
        // Three separate reasons to be skipped, one per button, which leave only BottomRight and
        // Wide.
        grid["TopLeft"].Navigable = false;
        grid["TopRight"].Interactable = false;
        grid["BottomLeft"].SceneObject.SetActive(false);
        scene.Ui.Refresh();

        Assert.Equal(["BottomRight", "Wide"], scene.Ui.FocusOrder().Select(b => b.Name));
    }

    [Fact]
    public void With_keyboard_navigation_off_tab_and_enter_do_nothing()
    {
        using var scene = new UiScene();
        var clicks = new List<string>();
        Grid(scene, clicks);
        scene.Ui.KeyboardNavigation = false;

        scene.Press(Key.Tab);
        scene.Press(Key.Enter);

        Assert.Null(scene.Ui.FocusedButton);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_mouse_press_takes_the_keyboard_focus_away()
    {
        using var scene = new UiScene();
        var grid = Grid(scene, []);
        scene.Press(Key.Tab);
        Assert.True(grid["TopLeft"].IsFocused);

        // This point is empty, as the highest button ends at y 555, so a press that hits nothing
        // clears the focus too.
        scene.ClickAt(UiScene.Pixel(1000, 700));

        Assert.Null(scene.Ui.FocusedButton);
        Assert.False(grid["TopLeft"].IsFocused);
    }
}
