/*
 * Checks which button a window pixel resolves to and how presses, releases and hovering turn into
 * button state and clicks. Scenes are built with UiScene, whose coordinates count up from the
 * bottom left, while the UI system is queried in window pixels counting down, so points go through
 * UiScene.Pixel. Tests that query ButtonAt directly call Refresh first; the others run host
 * frames, as ClickAt does. Handlers append the button's name to a shared list, so the list shows
 * both which buttons fired and how often.
 */
using System.Numerics;
using CityFare.Platform.Input;
using CityFare.Platform.UI;

namespace CityFare.Platform.Tests.UI;

public sealed class UiHitTestTests
{
    /// <summary>
    /// Middle of a default 100×50 button placed at (100, 100): window pixel (150, 595). Tests that
    /// stack elements there rely on this point lying inside all of them.
    /// </summary>
    private static readonly Vector2 Centre = UiScene.Pixel(150, 125);

    /// <summary>
    /// Over spans x 120 to 220 and y 110 to 160, Under x 100 to 200 and y 100 to 150. The point
    /// (160, 130) lies in both, so order decides; (105, 105) lies in Under alone.
    /// </summary>
    [Fact]
    public void The_later_sibling_is_on_top()
    {
        using var scene = new UiScene();
        UiScene.Button(scene.Canvas, "Under", 100, 100);
        var over = UiScene.Button(scene.Canvas, "Over", 120, 110);
        scene.Ui.Refresh();

        Assert.Same(over, scene.Ui.ButtonAt(UiScene.Pixel(160, 130)));
        Assert.Equal("Under", scene.Ui.ButtonAt(UiScene.Pixel(105, 105))?.Name);
    }

    /// <summary>
    /// Creation order and sort order point in opposite directions here: the canvas with order 10 is
    /// made first, so a lookup that went by creation order would return Bottom.
    /// </summary>
    [Fact]
    public void A_higher_sort_order_canvas_wins_even_when_made_first()
    {
        using var scene = new UiScene(sortOrder: 10);
        var top = UiScene.Button(scene.Canvas, "Top", 100, 100);
        var lower = scene.AddCanvas("Lower", sortOrder: 0);
        UiScene.Button(lower, "Bottom", 100, 100);
        scene.Ui.Refresh();

        Assert.Same(top, scene.Ui.ButtonAt(Centre));
    }

    /// <summary>
    /// The backdrop has an image but no button. It must still end the search, otherwise the click
    /// would fall through to Menu on the canvas below.
    /// </summary>
    [Fact]
    public void A_dialog_panel_blocks_the_buttons_under_it_until_it_is_hidden()
    {
        using var scene = new UiScene();
        var clicks = new List<string>();
        UiScene.Button(scene.Canvas, "Menu", 100, 100, clicks: clicks);
        var dialog = scene.AddCanvas("Dialog", sortOrder: 1);
        UiScene.Panel(dialog, "Backdrop", 0, 0, 1280, 720);

        scene.ClickAt(Centre);
        Assert.Empty(clicks);
        Assert.True(scene.Ui.IsPointerOverUi(Centre));

        // Hiding the canvas object is enough to reopen the menu. The list then holds one entry,
        // which also shows that the earlier blocked click was not kept and delivered late.
        dialog.SetActive(false);
        scene.ClickAt(Centre);
        Assert.Equal(["Menu"], clicks);
    }

    /// <summary>
    /// Badge and Cover are later siblings with exactly the button's area, so either would win the
    /// hit if it counted. They are excluded for different reasons: one by RaycastTarget, the other
    /// by its disabled component.
    /// </summary>
    [Fact]
    public void Images_that_take_no_input_and_disabled_images_let_clicks_through()
    {
        using var scene = new UiScene();
        var clicks = new List<string>();
        var icon = UiScene.Button(scene.Canvas, "Icon", 100, 100, clicks: clicks);
        var badge = UiScene.Panel(scene.Canvas, "Badge", 100, 100, 100, 50);
        badge.GetComponent<UiImage>()!.RaycastTarget = false;
        var cover = UiScene.Panel(scene.Canvas, "Cover", 100, 100, 100, 50);
        cover.GetComponent<UiImage>()!.Enabled = false;

        scene.ClickAt(Centre);

        Assert.Equal(["Icon"], clicks);
        Assert.Same(icon, scene.Ui.ButtonAt(Centre));
    }

    /// <summary>
    /// Picture is an image that can take the hit itself, so the lookup has to climb from the hit
    /// object to an ancestor holding a button.
    /// </summary>
    [Fact]
    public void Labels_and_pictures_inside_a_button_lead_to_the_button()
    {
        using var scene = new UiScene();
        var button = UiScene.Button(scene.Canvas, "Play", 100, 100);
        UiScene.Panel(button.SceneObject, "Picture", 10, 10, 30, 30);
        var label = UiScene.Box(button.SceneObject, "Label", 0, 0, 100, 50);
        label.AddComponent<UiText>(t => t.Text = "Play");
        scene.Ui.Refresh();

        // Child boxes are placed from the button's corner, so Picture covers canvas 110 to 140 on
        // both axes. (125, 125) is on it, whereas (180, 140) is on the label's area outside it.
        Assert.Same(button, scene.Ui.ButtonAt(UiScene.Pixel(125, 125)));
        Assert.Same(button, scene.Ui.ButtonAt(UiScene.Pixel(180, 140)));
    }

    /// <summary>
    /// Caption is a sibling of the button and not its child, so there is no button among its
    /// ancestors and the result is null instead of Play.
    /// </summary>
    [Fact]
    public void A_label_that_takes_input_over_a_button_blocks_it()
    {
        using var scene = new UiScene();
        UiScene.Button(scene.Canvas, "Play", 100, 100);
        var caption = UiScene.Box(scene.Canvas, "Caption", 100, 100, 100, 50);
        caption.AddComponent<UiText>(t =>
        {
            t.Text = "Over";
            t.RaycastTarget = true;
        });
        scene.Ui.Refresh();

        Assert.Null(scene.Ui.ButtonAt(Centre));
    }

    /// <summary>
    /// Both buttons write to the same list, so an empty list rules out a click on Locked as well as
    /// one that leaked through to Under.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_takes_no_click_and_still_covers_what_is_under_it()
    {
        using var scene = new UiScene();
        var clicks = new List<string>();
        UiScene.Button(scene.Canvas, "Under", 100, 100, clicks: clicks);
        var locked = UiScene.Button(scene.Canvas, "Locked", 100, 100, clicks: clicks);
        locked.Interactable = false;

        scene.ClickAt(Centre);

        Assert.Empty(clicks);
        Assert.Equal(UiButtonState.Disabled, locked.State);
    }

    /// <summary>
    /// Two buttons would sit above Under if they counted: one as a later sibling inside an inactive
    /// group, one on a canvas with a higher sort order whose Canvas component is disabled. The
    /// object of that second canvas stays active, so the two switches are tested apart.
    /// </summary>
    [Fact]
    public void Inactive_objects_and_disabled_canvases_are_not_hit()
    {
        using var scene = new UiScene();
        var clicks = new List<string>();
        var under = UiScene.Button(scene.Canvas, "Under", 100, 100, clicks: clicks);
        var hiddenGroup = scene.Canvas.CreateChild("Hidden");
        UiScene.Button(hiddenGroup, "HiddenButton", 100, 100, clicks: clicks);
        hiddenGroup.SetActive(false);
        var other = scene.AddCanvas("Other", sortOrder: 3);
        UiScene.Button(other, "OnDisabledCanvas", 100, 100, clicks: clicks);
        other.GetComponent<Canvas>()!.Enabled = false;

        scene.ClickAt(Centre);

        Assert.Equal(["Under"], clicks);
        Assert.Same(under, scene.Ui.ButtonAt(Centre));
    }

    /// <summary>
    /// Three gestures run in one scene and share the list, so the single B at the end must come
    /// from the third. Button B spans x 300 to 400, which puts (350, 125) at its centre.
    /// </summary>
    [Fact]
    public void A_click_needs_the_press_and_the_release_over_the_same_button()
    {
        using var scene = new UiScene();
        var clicks = new List<string>();
        UiScene.Button(scene.Canvas, "A", 100, 100, clicks: clicks);
        UiScene.Button(scene.Canvas, "B", 300, 100, clicks: clicks);
        var input = scene.Input;

        // Pressed on A, released on B: nothing.
        input.SetPointer(UiScene.Pixel(150, 125));
        input.SetMouseButton(MouseButton.Left, true);
        scene.Host.RunFrame();
        input.SetPointer(UiScene.Pixel(350, 125));
        scene.Host.RunFrame();
        input.SetMouseButton(MouseButton.Left, false);
        scene.Host.RunFrame();
        // Pressed on empty canvas, released on B: nothing.
        input.SetPointer(UiScene.Pixel(700, 600));
        input.SetMouseButton(MouseButton.Left, true);
        scene.Host.RunFrame();
        // Moving and releasing within the same frame means the release must be judged at the new
        // pointer position.
        input.SetPointer(UiScene.Pixel(350, 125));
        input.SetMouseButton(MouseButton.Left, false);
        scene.Host.RunFrame();
        // Pressed on B, wandered off and back, released on B: one click.
        input.SetMouseButton(MouseButton.Left, true);
        scene.Host.RunFrame();
        input.SetPointer(UiScene.Pixel(700, 600));
        scene.Host.RunFrame();
        input.SetPointer(UiScene.Pixel(350, 125));
        input.SetMouseButton(MouseButton.Left, false);
        scene.Host.RunFrame();

        Assert.Equal(["B"], clicks);
    }

    /// <summary>
    /// IsHeld and State answer different questions: after the slide the button is still held but no
    /// longer drawn as pressed. A control such as a gas pedal should read IsHeld, since State falls
    /// back to Normal as soon as the pointer leaves.
    /// </summary>
    [Fact]
    public void A_held_button_reports_held_until_release_even_when_the_pointer_slides_off()
    {
        using var scene = new UiScene();
        var gas = UiScene.Button(scene.Canvas, "Gas", 100, 100);
        var input = scene.Input;

        input.SetPointer(Centre);
        input.SetMouseButton(MouseButton.Left, true);
        scene.Host.RunFrames(3);
        Assert.True(gas.IsHeld);
        Assert.Equal(UiButtonState.Pressed, gas.State);

        input.SetPointer(UiScene.Pixel(700, 600));
        scene.Host.RunFrame();
        Assert.True(gas.IsHeld);
        Assert.Equal(UiButtonState.Normal, gas.State);

        input.SetMouseButton(MouseButton.Left, false);
        scene.Host.RunFrame();
        Assert.False(gas.IsHeld);
    }

    /// <summary>
    /// The pointer never moves and the button is active again before the release, so press and
    /// release both happen over it. The one frame spent hidden is what has to drop the hold;
    /// without that frame the system would not see the button inactive.
    /// </summary>
    [Fact]
    public void A_held_button_that_is_hidden_is_released_without_a_click()
    {
        using var scene = new UiScene();
        var clicks = new List<string>();
        var gas = UiScene.Button(scene.Canvas, "Gas", 100, 100, clicks: clicks);
        scene.Input.SetPointer(Centre);
        scene.Input.SetMouseButton(MouseButton.Left, true);
        scene.Host.RunFrame();

        gas.SceneObject.SetActive(false);
        scene.Host.RunFrame();
        gas.SceneObject.SetActive(true);
        scene.Input.SetMouseButton(MouseButton.Left, false);
        scene.Host.RunFrame();

        Assert.False(gas.IsHeld);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// The per-button flag and the system's HoveredButton are checked together, on entry and after
    /// leaving, because they have to agree.
    /// </summary>
    [Fact]
    public void Hover_follows_the_pointer()
    {
        using var scene = new UiScene();
        var play = UiScene.Button(scene.Canvas, "Play", 100, 100);

        scene.Input.SetPointer(Centre);
        scene.Host.RunFrame();
        Assert.True(play.IsHovered);
        Assert.Equal(UiButtonState.Highlighted, play.State);
        Assert.Same(play, scene.Ui.HoveredButton);

        scene.Input.SetPointer(UiScene.Pixel(900, 600));
        scene.Host.RunFrame();
        Assert.False(play.IsHovered);
        Assert.Null(scene.Ui.HoveredButton);
    }
}
