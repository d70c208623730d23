/*
 * Pins down who receives a back press from Escape, gamepad B or a direct Back call. Handlers write
 * their names to a shared journal, whose contents show both the order and that one press reaches
 * one handler. Screens on a higher canvas come first, then later siblings, and handlers outside a
 * canvas come last.
 */
using CityFare.Platform.Engine;
using CityFare.Platform.Input;
using CityFare.Platform.UI;

namespace CityFare.Platform.Tests.UI;

public sealed class UiBackTests
{
    /// <summary>
    /// Builds a panel covering the whole 1280×720 canvas. Its handler only records the name and
    /// closes nothing, so tests must hide the screen themselves.
    /// </summary>
    private static SceneObject Screen(SceneObject parent, string name, List<string> journal)
    {
        var screen = UiScene.Panel(parent, name, 0, 0, 1280, 720);
        screen.AddComponent<UiBackHandler>(b => b.OnBack = () => journal.Add(name));
        return screen;
    }

    [Fact]
    public void Escape_goes_to_the_screen_on_top_and_then_to_the_one_below_when_it_closes()
    {
        using var scene = new UiScene();
        var journal = new List<string>();
        Screen(scene.Canvas, "Menu", journal);
        var settings = Screen(scene.Canvas, "Settings", journal);

        scene.Press(Key.Escape);
        // Hiding Settings takes its handler out of the running, which leaves Menu as the topmost
        // one.
        settings.SetActive(false);
        scene.Press(Key.Escape);

        Assert.Equal(["Settings", "Menu"], journal);
    }

    [Fact]
    public void A_higher_canvas_wins_and_gamepad_B_acts_like_escape()
    {
        using var scene = new UiScene(sortOrder: 2);
        var journal = new List<string>();
        Screen(scene.Canvas, "PauseDialog", journal);
        // Hud is created last but sorts lower, so winning by creation order would put the wrong
        // name in the journal.
        var hud = scene.AddCanvas("Hud", sortOrder: 0);
        Screen(hud, "Hud", journal);

        scene.Input.SetGamepadButton(GamepadButton.B, true);
        // B stays down for three frames, yet the journal must hold one entry: a held button counts
        // as one press.
        scene.Host.RunFrames(3);

        Assert.Equal(["PauseDialog"], journal);
    }

    [Fact]
    public void Handlers_outside_any_canvas_come_after_every_screen()
    {
        using var scene = new UiScene();
        var journal = new List<string>();
        var manager = scene.Engine.CreateObject("GameManager");
        manager.AddComponent<UiBackHandler>(b => b.OnBack = () => journal.Add("GameManager"));
        var dialog = Screen(scene.Canvas, "Dialog", journal);

        scene.Press(Key.Escape);
        // Only the handler is disabled; the dialog stays visible, and the press passes on to the
        // manager.
        dialog.GetComponent<UiBackHandler>()!.Enabled = false;
        scene.Press(Key.Escape);

        Assert.Equal(["Dialog", "GameManager"], journal);
    }

    [Fact]
    public void Nobody_listening_means_the_back_press_is_not_taken()
    {
        using var scene = new UiScene();
        UiScene.Panel(scene.Canvas, "Plain", 0, 0, 100, 100);
        scene.Ui.Refresh();

        // The false result tells the caller that the press is still free for other use.
        Assert.False(scene.Ui.Back());
    }
}
