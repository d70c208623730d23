/*
 * Checks how a canvas turns the window size into a scale factor, and how that scale carries
 * through to layout, coordinate mapping and clicks. Each test builds its own UiScene, sets
 * Ui.ScreenSize, then refreshes, asks for a rectangle or clicks before reading results. The
 * expected numbers rest on a 1280×720 layout at scale 1, with canvas y growing upwards and window
 * y growing downwards.
 */
using System.Drawing;
using System.Numerics;
using CityFare.Platform.UI;

namespace CityFare.Platform.Tests.UI;

public sealed class CanvasScalingTests
{
    /// <summary>
    /// The factor is the width ratio and height ratio mixed as powers: 2560×720 gives ratios 2 and
    /// 1, so match 0 yields 2, match 1 yields 1, and 0.5 yields √2. For 1024×768 the ratios are 0.8
    /// and 1.0667, and the root of their product is 0.9238.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    [InlineData(2560, 720, 0.5f, 1.41421356f)]
    [InlineData(1280, 1440, 0.5f, 1.41421356f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(1024, 768, 0.5f, 0.92376047f)]
    public void Scale_factor_blends_width_and_height_on_a_log_scale(int width, int height, float match, float expected)
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas.GetComponent<Canvas>()!;
        canvas.MatchWidthOrHeight = match;
        scene.Ui.ScreenSize = new Vector2(width, height);
        scene.Ui.Refresh();

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // Canvas size is the window divided by the scale, so 1920 pixels at 1.5 leave 1280 canvas
        // units.
        Assert.Equal(width / expected, canvas.Size.X, 2);
        Assert.Equal(height / expected, canvas.Size.Y, 2);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 300)]
    [InlineData(float.NaN, 720)]
    public void A_degenerate_window_still_gives_a_finite_positive_scale(float width, float height)
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas.GetComponent<Canvas>()!;
        scene.Ui.ScreenSize = new Vector2(width, height);
        scene.Ui.Refresh();

        // The finiteness check is needed beside the sign check, because positive infinity is also
        // greater than zero.
        Assert.True(float.IsFinite(canvas.ScaleFactor) && canvas.ScaleFactor > 0f);
        Assert.True(float.IsFinite(canvas.Size.X) && canvas.Size.X > 0f && float.IsFinite(canvas.Size.Y) && canvas.Size.Y > 0f);
    }

    [Fact]
    public void Constant_pixel_size_ignores_the_window()
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas.GetComponent<Canvas>()!;
        canvas.ScaleMode = UiScaleMode.ConstantPixelSize;
        canvas.ConstantScaleFactor = 2f;
        scene.Ui.ScreenSize = new Vector2(3000, 500);
        scene.Ui.Refresh();

        Assert.Equal(2f, canvas.ScaleFactor);
        Assert.Equal(new Vector2(1500, 250), canvas.Size);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 720)]
    [InlineData(800, 1000)]
    public void Window_corners_map_to_canvas_corners(int width, int height)
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas.GetComponent<Canvas>()!;
        var screen = new Vector2(width, height);
        scene.Ui.ScreenSize = screen;
        scene.Ui.Refresh();

        // The mapping flips y: window (0, 0) is the top left, which is (0, Size.Y) on the canvas.
        var topLeft = canvas.ScreenToCanvas(Vector2.Zero, screen);
        var bottomRight = canvas.ScreenToCanvas(screen, screen);
        Assert.Equal(0f, topLeft.X, 3);
        Assert.Equal(canvas.Size.Y, topLeft.Y, 3);
        Assert.Equal(canvas.Size.X, bottomRight.X, 3);
        Assert.Equal(0f, bottomRight.Y, 3);
    }

    [Theory]
    [InlineData(1280, 720, 1130, 0, 150, 75)]
    [InlineData(1920, 1080, 1695, 0, 225, 112.5f)]
    [InlineData(640, 360, 565, 0, 75, 37.5f)]
    public void A_corner_anchored_element_stays_in_its_corner_and_scales(int width, int height, float x, float y, float w, float h)
    {
        using var scene = new UiScene();
        var badge = scene.Canvas.CreateChild("Badge");
        badge.AddComponent<UiRect>(r =>
        {
            // With anchor and pivot both at the top right, the badge grows inwards from that
            // corner. At 1920×1080 the scale is 1.5, so it measures 225 by 112.5 and starts at x =
            // 1920 − 225 = 1695.
            r.SetAnchor(UiAnchor.TopRight, new Vector2(150, 75));
            r.Pivot = UiAnchor.TopRight;
        });
        scene.Ui.ScreenSize = new Vector2(width, height);

        var rect = scene.RectOf(badge);

        Assert.Equal(new RectangleF(x, y, w, h), rect);
    }

    [Fact]
    public void Clicks_land_on_the_scaled_button()
    {
        using var scene = new UiScene();
        var clicks = new List<string>();
        // The centre is (590 + 50, 335 + 25) = (640, 360), the middle of the canvas, so flipping y
        // does not move it.
        UiScene.Button(scene.Canvas, "Play", 590, 335, 100, 50, clicks);
        scene.Ui.ScreenSize = new Vector2(2560, 1440);

        scene.ClickAt(new Vector2(640, 360)); // where its centre was at 1280×720: empty now
        scene.ClickAt(new Vector2(1280, 720)); // the button's centre at twice the size

        Assert.Equal(["Play"], clicks);
    }
}
