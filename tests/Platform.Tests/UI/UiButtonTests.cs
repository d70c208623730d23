
/*
 * Covers what happens when a button is clicked: the ButtonClicked hook runs first, then the
 * button's handlers in the order they were added. Clicks arrive by three routes, namely Host.Click
 * on the scene object, a pointer click at a position, and Click on the button itself. Tests record
 * calls in lists or counters and compare them afterwards. The last test covers the colour tint,
 * which advances with frames rather than clicks.
 */
namespace CityFare.Platform.Tests.UI;

public sealed class UiButtonTests
{
    [Fact]
    public void Each_button_of_a_dialog_passes_its_own_number_to_the_shared_handler()
    {
        using var scene = new UiScene();
        var received = new List<int>();
        // ToArray runs the Select at once, so the three buttons exist before a click and are
        // created only once.
        var buttons = new[] { 0, 1, 2 }.Select(n =>
        {
            var b = UiScene.Button(scene.Canvas, $"Btn{n}", 100 + n * 150, 100);
            b.ButtonNumber = n;
            b.AddHandler(received.Add);
            return b;
        }).ToArray();

        scene.Host.Click(buttons[2].SceneObject);
        scene.Host.Click(buttons[0].SceneObject);
        // Button 1 spans x 250 to 350, so this point is its centre and the pointer route must
        // deliver number 1.
        scene.ClickAt(UiScene.Pixel(300, 125));

        Assert.Equal([2, 0, 1], received);
    }

    [Fact]
    public void Handlers_run_in_the_order_added_whatever_their_kind()
    {
        using var scene = new UiScene();
        var journal = new List<string>();
        var button = UiScene.Button(scene.Canvas, "Ok", 100, 100);
        button.ButtonNumber = 7;
        button.AddHandler(() => journal.Add("plain"));
        // This overload receives ButtonNumber, here 7, and shares one ordered list with the plain
        // handlers.
        button.AddHandler(n => journal.Add($"numbered {n}"));
        button.AddHandler(() => journal.Add("plain again"));

        scene.Host.Click(button.SceneObject);

        Assert.Equal(["plain", "numbered 7", "plain again"], journal);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_every_kind_of_click()
    {
        using var scene = new UiScene();
        var clicks = new List<string>();
        var button = UiScene.Button(scene.Canvas, "Level5", 100, 100, clicks: clicks);
        var sounds = 0;
        // The hook must stay silent too, or a locked button would still make its click sound.
        scene.Ui.ButtonClicked += _ => sounds++;
        button.Interactable = false;

        scene.Host.Click(button.SceneObject);
        scene.ClickAt(UiScene.Pixel(150, 125));
        var direct = button.Click();

        Assert.False(direct);
        Assert.Empty(clicks);
        Assert.Equal(0, sounds);

        button.Interactable = true;
        scene.Host.Click(button.SceneObject);
        // One entry shows that the handler survived the lock and that the refused clicks were not
        // saved up for later.
        Assert.Equal(["Level5"], clicks);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_next_handler_still_runs()
    {
        using var scene = new UiScene();
        var ran = false;
        var button = UiScene.Button(scene.Canvas, "Broken", 100, 100);
        // The exception must not escape the click: it goes to the log, and the second handler
        // still gets its turn.
        button.AddHandler(() => throw new InvalidOperationException("boom"));
        button.AddHandler(() => ran = true);

        scene.Host.Click(button.SceneObject);

        Assert.True(ran);
        Assert.True(scene.Host.Log.Contains("boom"));
    }

    [Fact]
    public void The_click_hook_hears_every_click_before_the_handlers()
    {
        using var scene = new UiScene();
        var journal = new List<string>();
        var button = UiScene.Button(scene.Canvas, "Pause", 100, 100);
        button.AddHandler(() => journal.Add("handler"));
        // The hook is attached after the handler but must still be heard first.
        scene.Ui.ButtonClicked += b => journal.Add("sound for " + b.Name);

        scene.Host.Click(button.SceneObject);
        scene.ClickAt(UiScene.Pixel(150, 125));

        Assert.Equal(["sound for Pause", "handler", "sound for Pause", "handler"], journal);
    }

    [Fact]
    public void Removed_handlers_are_not_called()
    {
        using var scene = new UiScene();
        var calls = 0;
        var button = UiScene.Button(scene.Canvas, "Ok", 100, 100);
        // The delegate is kept in a variable because removal has to be given the same one; a
        // second, identical lambda would not be equal to it.
        Action<int> handler = _ => calls++;
        button.AddHandler(handler);
        button.RemoveHandler(handler);

        scene.Host.Click(button.SceneObject);

        Assert.Equal(0, calls);
        Assert.Equal(0, button.HandlerCount);
    }

    [Fact]
    public void The_state_tint_eases_towards_the_pressed_colour_in_real_time()
    {
        using var scene = new UiScene();
        var button = UiScene.Button(scene.Canvas, "Ok", 100, 100);
        scene.Host.RunFrame();
        Assert.Equal(button.Colors.Normal, button.Tint);
        // Game time stands still, as in a paused game, so a tint driven by scaled time would never
        // move.
        scene.Engine.Time.TimeScale = 0f;

        scene.Input.SetPointer(UiScene.Pixel(150, 125));
        scene.Input.SetMouseButton(Input.MouseButton.Left, true);
        scene.Host.RunFrame(0.02f);
        // One 0.02 s frame must leave the colour strictly between the two ends; ten more bring it
        // to the pressed colour within two decimals.
        var midway = button.Tint;
        scene.Host.RunFrames(10, 0.02f);

        Assert.True(midway.R < button.Colors.Normal.R && midway.R > button.Colors.Pressed.R);
        Assert.Equal(button.Colors.Pressed.R, button.Tint.R, 2);
    }
}
