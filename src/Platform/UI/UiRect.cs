using System.Numerics;
using CityFare.Platform.Engine;

namespace CityFare.Platform.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle. Canvas units, y pointing up.
/// The anchors are fractions of the parent's rectangle; the anchored position is the offset of
/// this element's pivot from the anchor point and lives in the transform's local position, so
/// moving the transform (a tween, a position marker) moves the element. The transform's local
/// scale scales the element and its children about the pivot. Rotation is not drawn.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = UiAnchor.Center;

    public Vector2 AnchorMax { get; set; } = UiAnchor.Center;

    /// <summary>The point of the rectangle that the anchored position places, as fractions of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size added to the span between the anchors; with both anchors equal it is the size.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Offset of the pivot from the anchor point: the transform's local x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>The transform's local x and y scale.</summary>
    public Vector2 Scale
    {
        get
        {
            var s = Transform.LocalScale;
            return new Vector2(s.X, s.Y);
        }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>
    /// The element's own size in canvas units (before scale). Setting it keeps the anchors and
    /// changes <see cref="SizeDelta"/> against the parent's current size.
    /// </summary>
    public Vector2 Size
    {
        get => UiLayout.SizeOf(SceneObject);
        set => SizeDelta = value - (AnchorMax - AnchorMin) * UiLayout.SizeOf(SceneObject.Parent);
    }

    /// <summary>Both anchors at one point of the parent, with the given size.</summary>
    public void SetAnchor(Vector2 anchor, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        SizeDelta = size;
    }

    /// <summary>Fills the parent's rectangle, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        AnchoredPosition = Vector2.Zero;
    }
}
