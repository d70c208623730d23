using System.Numerics;
using CityFare.Platform.Engine;

namespace CityFare.Platform.UI;

/// <summary>How a canvas turns window pixels into canvas units.</summary>
public enum UiScaleMode
{
    /// <summary>The reference resolution is scaled to the window (see <see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    ScaleWithScreenSize,

    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> pixels whatever the window size.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a screen-space UI drawn over the 3D view. Its rectangle covers the whole window;
/// everything below it is laid out in canvas units. Canvases draw in ascending
/// <see cref="SortOrder"/> (equal orders in the order they were enabled), so a higher order is on
/// top and takes the pointer first. A canvas below another canvas is drawn as part of that one.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280f, 720f);

    public UiScaleMode ScaleMode { get; set; } = UiScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>
    /// 0 follows the window's width, 1 its height, values between blend the two on a log scale,
    /// so a window twice as wide and equally tall scales by √2 at 0.5.
    /// </summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public float ConstantScaleFactor { get; set; } = 1f;

    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit at the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Canvas size in canvas units at the last layout (the window size over the scale factor).</summary>
    public Vector2 Size { get; private set; } = DefaultReferenceResolution;

    /// <summary>Pixels per canvas unit for a window of <paramref name="screenSize"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screenSize) =>
        ScaleMode == UiScaleMode.ConstantPixelSize
            ? (ConstantScaleFactor > 0f && float.IsFinite(ConstantScaleFactor) ? ConstantScaleFactor : 1f)
            : ScaleWithScreen(screenSize, ReferenceResolution, MatchWidthOrHeight);

    /// <summary>The log-blended scale of a reference resolution to a window; sizes below one pixel count as one.</summary>
    public static float ScaleWithScreen(Vector2 screenSize, Vector2 reference, float match)
    {
        var sw = MathF.Max(1f, screenSize.X);
        var sh = MathF.Max(1f, screenSize.Y);
        var rw = MathF.Max(1f, reference.X);
        var rh = MathF.Max(1f, reference.Y);
        var t = Math.Clamp(float.IsFinite(match) ? match : 0.5f, 0f, 1f);
        var logW = MathF.Log2(sw / rw);
        var logH = MathF.Log2(sh / rh);
        return MathF.Pow(2f, logW + (logH - logW) * t);
    }

    /// <summary>A window pixel (top-left origin, y down) in this canvas's units (bottom-left origin, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 windowPixel, Vector2 screenSize)
    {
        var k = ComputeScaleFactor(screenSize);
        return new Vector2(windowPixel.X / k, (MathF.Max(1f, screenSize.Y) - windowPixel.Y) / k);
    }

    internal void ApplyScreen(Vector2 screenSize)
    {
        ScaleFactor = ComputeScaleFactor(screenSize);
        Size = new Vector2(MathF.Max(1f, screenSize.X), MathF.Max(1f, screenSize.Y)) / ScaleFactor;
    }

    protected internal override void OnEnabled() => UiSystem.Of(Engine).Register(this);

    protected internal override void OnDisabled() => UiSystem.Of(Engine).Unregister(this);
}
