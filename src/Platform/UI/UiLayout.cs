using System.Drawing;
using System.Numerics;
using CityFare.Platform.Engine;

namespace CityFare.Platform.UI;

/// <summary>
/// Where an element sits on its canvas: the canvas position of its pivot, the scale from its own
/// units to canvas units, its size and pivot. Objects without a <see cref="UiRect"/> fill their
/// parent and are moved and scaled by their transform alone.
/// </summary>
internal readonly record struct UiPlacement(Vector2 Origin, Vector2 Scale, Vector2 Size, Vector2 Pivot)
{
    public static UiPlacement ForCanvas(Vector2 canvasSize) => new(canvasSize / 2f, Vector2.One, canvasSize, new Vector2(0.5f));

    public Vector2 Min => Origin + Scale * (-Pivot * Size);

    public Vector2 Max => Origin + Scale * ((Vector2.One - Pivot) * Size);
}

internal static class UiLayout
{
    public static UiPlacement Child(in UiPlacement parent, SceneObject obj)
    {
        var rect = obj.GetComponent<UiRect>();
        var anchorMin = rect?.AnchorMin ?? Vector2.Zero;
        var anchorMax = rect?.AnchorMax ?? Vector2.One;
        var pivot = rect?.Pivot ?? new Vector2(0.5f);
        var sizeDelta = rect?.SizeDelta ?? Vector2.Zero;
        var local = obj.Transform.LocalPosition;
        var scale = obj.Transform.LocalScale;

        var parentMin = -parent.Pivot * parent.Size;
        var spanMin = parentMin + anchorMin * parent.Size;
        var span = (anchorMax - anchorMin) * parent.Size;
        var size = Vector2.Max(Vector2.Zero, span + sizeDelta);
        var pivotInParent = spanMin + pivot * span + new Vector2(local.X, local.Y);
        return new UiPlacement(
            parent.Origin + parent.Scale * pivotInParent,
            parent.Scale * new Vector2(scale.X, scale.Y),
            size,
            pivot);
    }

    /// <summary>The placement of an object, worked out up its parent chain to its canvas.</summary>
    public static UiPlacement PlacementOf(SceneObject obj)
    {
        if (obj.Parent is null || IsRootCanvas(obj))
        {
            var canvas = obj.GetComponent<Canvas>();
            return UiPlacement.ForCanvas(canvas?.Size ?? Canvas.DefaultReferenceResolution);
        }
        return Child(PlacementOf(obj.Parent), obj);
    }

    public static Vector2 SizeOf(SceneObject? obj) => obj is null ? Canvas.DefaultReferenceResolution : PlacementOf(obj).Size;

    /// <summary>A canvas with no enabled canvas above it.</summary>
    public static bool IsRootCanvas(SceneObject obj)
    {
        if (obj.GetComponent<Canvas>() is not { Enabled: true })
        {
            return false;
        }
        for (var p = obj.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() is { Enabled: true })
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The placement in window pixels for a canvas drawn at <paramref name="scaleFactor"/> in a window <paramref name="screenHeight"/> tall.</summary>
    public static RectangleF ToScreen(in UiPlacement p, float scaleFactor, float screenHeight)
    {
        var a = p.Min;
        var b = p.Max;
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new RectangleF(
            min.X * scaleFactor,
            screenHeight - max.Y * scaleFactor,
            (max.X - min.X) * scaleFactor,
            (max.Y - min.Y) * scaleFactor);
    }
}
