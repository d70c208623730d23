using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.UI;

namespace CityFare.Game.Scenes.Menus;

/// <summary>
/// On a canvas: scales it so that its reference size always fits the window, whatever the
/// window's shape. A window narrower than the reference gets more room above and below, a
/// wider one more room at the sides; nothing laid out for the reference size is ever cut off.
/// </summary>
internal sealed class FitCanvasToWindow : Component
{
    protected override void OnEnabled() => Fit();

    protected override void OnFrame() => Fit();

    private void Fit()
    {
        if (GetComponent<Canvas>() is not { } canvas)
        {
            return;
        }
        var screen = UiSystem.Of(Engine).ScreenSize;
        var reference = canvas.ReferenceResolution;
        // Match the width on narrow windows and the height on wide ones: the smaller of the two scales.
        canvas.MatchWidthOrHeight = screen.X * reference.Y > reference.X * screen.Y ? 1f : 0f;
    }
}

/// <summary>
/// On a picture below a canvas: sizes it to cover the whole canvas at the picture's own shape,
/// standing on the bottom edge, so that a wider or narrower window crops it instead of stretching it.
/// </summary>
internal sealed class CoverCanvas : Component
{
    /// <summary>Width over height of the picture.</summary>
    public float Aspect { get; set; } = 16f / 9f;

    protected override void OnEnabled() => Cover();

    protected override void OnFrame() => Cover();

    private void Cover()
    {
        var rect = GetComponent<UiRect>();
        var canvas = CanvasOf(SceneObject);
        if (rect is null || canvas is null || Aspect <= 0f)
        {
            return;
        }
        var screen = UiSystem.Of(Engine).ScreenSize;
        var size = screen / canvas.ComputeScaleFactor(screen);
        var width = MathF.Max(size.X, size.Y * Aspect);
        rect.SetAnchor(UiAnchor.Bottom, new Vector2(width, width / Aspect));
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = Vector2.Zero;
    }

    private static Canvas? CanvasOf(SceneObject obj)
    {
        for (var o = obj.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is { } canvas)
            {
                return canvas;
            }
        }
        return null;
    }
}
