using System.Drawing;
using System.Numerics;

namespace CityFare.Platform.Rendering;

/// <summary>
/// A region of a texture with a pivot, drawn by UI images and sprite renderers.
/// <see cref="Rect"/> is in texture pixels with its origin at the top left of the picture;
/// <see cref="Pivot"/> is normalised within the region, (0.5, 0.5) being its centre.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectangleF rect, Vector2 pivot, float pixelsPerUnit = 100f, string? name = null)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
        Name = name ?? texture.Name;
    }

    /// <summary>A sprite of the whole texture.</summary>
    public static Sprite Create(Texture texture, Vector2 pivot, float pixelsPerUnit = 100f) =>
        new(texture, new RectangleF(0, 0, texture.Width, texture.Height), pivot, pixelsPerUnit);

    public static Sprite Create(Texture texture, RectangleF rect, Vector2 pivot, float pixelsPerUnit = 100f) =>
        new(texture, rect, pivot, pixelsPerUnit);

    public Texture Texture { get; }

    public RectangleF Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public string Name { get; set; }

    /// <summary>Size in world units when drawn by a sprite renderer.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Texture coordinates of the region, v = 0 at the bottom of the picture.</summary>
    public (Vector2 Min, Vector2 Max) Uv => Texture.UvRect(Rect.X, Rect.Y, Rect.Width, Rect.Height);
}
