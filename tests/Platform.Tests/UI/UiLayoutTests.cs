/*
 * Checks how anchors, pivots, sizes, scale and hierarchy become window rectangles. Elements are
 * described in canvas units with y pointing up, and results are read in window pixels with y
 * pointing down, at 1280×720 where one unit is one pixel. Most tests build a small tree with
 * UiScene and read it back through RectOf, which refreshes the layout before looking up the node.
 * The remaining ones read the rectangle component or the node list directly.
 */
using System.Drawing;
using System.Numerics;
using CityFare.Platform.UI;

namespace CityFare.Platform.Tests.UI;

public sealed class UiLayoutTests
{
    /// <summary>
    /// Size is the anchor span plus the size delta, and the pivot is the point of the element that
    /// the position places. In the last row the anchors span 320 to 960, so the width is 640 + 0;
    /// moving by 100 gives x = 420, and the height is 720 − 100 = 620, centred at y = 50. In the
    /// second row, position y = −20 means 20 pixels down from the top.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectangleF> Placements => new()
    {
        // anchor min, anchor max, pivot, anchored position, size delta → window pixels at 1280×720
        { UiAnchor.Center, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new(100, 50), new(590, 335, 100, 50) },
        { UiAnchor.TopLeft, UiAnchor.TopLeft, UiAnchor.TopLeft, new(10, -20), new(100, 50), new(10, 20, 100, 50) },
        { UiAnchor.BottomRight, UiAnchor.BottomRight, UiAnchor.BottomRight, new(-10, 10), new(100, 50), new(1170, 660, 100, 50) },
        { UiAnchor.Center, UiAnchor.Center, UiAnchor.BottomLeft, Vector2.Zero, new(100, 50), new(640, 310, 100, 50) },
        { Vector2.Zero, Vector2.One, UiAnchor.Center, Vector2.Zero, new(-40, -40), new(20, 20, 1240, 680) },
        { UiAnchor.TopLeft, UiAnchor.TopRight, UiAnchor.Top, Vector2.Zero, new(0, 80), new(0, 0, 1280, 80) },
        { new(0.25f, 0f), new(0.75f, 1f), UiAnchor.Center, new(100, 0), new(0, -100), new(420, 50, 640, 620) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_position_place_the_rectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, RectangleF expected)
    {
        using var scene = new UiScene();
        var element = scene.Canvas.CreateChild("Element");
        element.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = anchorMin;
            r.AnchorMax = anchorMax;
            r.Pivot = pivot;
            r.SizeDelta = sizeDelta;
            r.AnchoredPosition = position;
        });

        Assert.Equal(expected, scene.RectOf(element));
    }

    /// <summary>
    /// The parent shrinks from 200×100 to 100×50 around the canvas centre, giving (590, 335). The
    /// child's 40×20 becomes 20×10 and its top-right corner stays on the parent's, so x = 690 − 20
    /// = 670.
    /// </summary>
    [Fact]
    public void A_scaled_parent_scales_its_children_about_its_pivot()
    {
        using var scene = new UiScene();
        var parent = scene.Canvas.CreateChild("Parent");
        parent.AddComponent<UiRect>(r => r.SetAnchor(UiAnchor.Center, new Vector2(200, 100)));
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var child = parent.CreateChild("Child");
        child.AddComponent<UiRect>(r =>
        {
            r.SetAnchor(UiAnchor.TopRight, new Vector2(40, 20));
            r.Pivot = UiAnchor.TopRight;
        });

        Assert.Equal(new RectangleF(590, 335, 100, 50), scene.RectOf(parent));
        Assert.Equal(new RectangleF(670, 335, 20, 10), scene.RectOf(child));
        Assert.True(scene.Ui.TryGetNode(child, out var node));
        Assert.Equal(new Vector2(0.5f, 0.5f), node.PixelScale);
    }

    /// <summary>
    /// The click goes to the middle of where the 80×80 icon would be at full scale, so a hit test
    /// that ignored scale would record it.
    /// </summary>
    [Fact]
    public void Scale_zero_leaves_an_empty_rectangle_that_takes_no_click()
    {
        using var scene = new UiScene();
        var clicks = new List<string>();
        var icon = UiScene.Button(scene.Canvas, "Icon", 100, 100, 80, 80, clicks);
        icon.Transform.LocalScale = Vector3.Zero;

        var rect = scene.RectOf(icon.SceneObject);
        scene.ClickAt(UiScene.Pixel(140, 140));

        Assert.Equal(0f, rect.Width);
        Assert.Equal(0f, rect.Height);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// The box hangs from the bottom-left corner by its own bottom-left corner, so local position
    /// and canvas position coincide: window y = 720 − 200 − 100 = 420. Writing the anchored
    /// position replaces x and y and must leave the depth of 5 alone.
    /// </summary>
    [Fact]
    public void Anchored_position_is_the_local_position_so_moving_the_transform_moves_the_element()
    {
        using var scene = new UiScene();
        var page = UiScene.Box(scene.Canvas, "Page", 0, 0, 100, 100);
        var rect = page.GetComponent<UiRect>()!;

        page.Transform.LocalPosition = new Vector3(300, 200, 5);

        Assert.Equal(new Vector2(300, 200), rect.AnchoredPosition);
        Assert.Equal(new RectangleF(300, 420, 100, 100), scene.RectOf(page));
        rect.AnchoredPosition = new Vector2(10, 20);
        Assert.Equal(new Vector3(10, 20, 5), page.Transform.LocalPosition);
    }

    /// <summary>
    /// Group has no UiRect and takes over the dialog's rectangle, so Inner is offset from the
    /// dialog's corner: canvas (110, 110), window y = 720 − 110 − 50 = 560.
    /// </summary>
    [Fact]
    public void Objects_without_a_rectangle_fill_their_parent()
    {
        using var scene = new UiScene();
        var dialog = UiScene.Box(scene.Canvas, "Dialog", 100, 100, 400, 200);
        var group = dialog.CreateChild("Group");
        var inner = UiScene.Box(group, "Inner", 10, 10, 50, 50);

        Assert.Equal(new RectangleF(100, 420, 400, 200), scene.RectOf(group));
        Assert.Equal(new RectangleF(110, 560, 50, 50), scene.RectOf(inner));
    }

    /// <summary>
    /// Horizontally the anchors span half the canvas, 640 units, so a width of 300 needs a delta of
    /// 300 − 640 = −340. Vertically they coincide, so the delta equals the height.
    /// </summary>
    [Fact]
    public void Setting_the_size_of_a_stretched_element_keeps_its_anchors()
    {
        using var scene = new UiScene();
        var bar = scene.Canvas.CreateChild("Bar");
        var rect = bar.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = new Vector2(0f, 0.5f);
            r.AnchorMax = new Vector2(0.5f, 0.5f);
        });
        scene.Ui.Refresh();

        rect.Size = new Vector2(300, 50);

        Assert.Equal(new Vector2(-340, 50), rect.SizeDelta);
        Assert.Equal(new Vector2(300, 50), rect.Size);
        Assert.Equal(new Vector2(0f, 0.5f), rect.AnchorMin);
    }

    /// <summary>
    /// Lower is created second but has the smaller order, so its nodes come first. Within a canvas
    /// a parent precedes its children, and the canvas objects themselves are listed too; code that
    /// walks Nodes has to expect them.
    /// </summary>
    [Fact]
    public void Canvases_draw_in_sort_order_and_inactive_objects_are_left_out()
    {
        using var scene = new UiScene(sortOrder: 5);
        var lower = scene.AddCanvas("Lower", sortOrder: -1);
        var menu = UiScene.Panel(scene.Canvas, "Menu", 0, 0, 10, 10);
        var hidden = UiScene.Panel(menu, "Hidden", 0, 0, 10, 10);
        var back = UiScene.Panel(lower, "Back", 0, 0, 10, 10);
        hidden.SetActive(false);

        scene.Ui.Refresh();
        var names = scene.Ui.Nodes.Select(n => n.SceneObject.Name).ToList();

        Assert.Equal(["Lower", "Back", "Canvas", "Menu"], names);
    }
}
