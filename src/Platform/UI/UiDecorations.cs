using System.Numerics;
using CityFare.Platform.Rendering;

namespace CityFare.Platform.UI;

/// <summary>A soft shadow behind a panel or under text: offset in canvas units (y up), blur radius in canvas units.</summary>
public readonly record struct UiShadow(Color Color, Vector2 Offset, float Blur)
{
    /// <summary>A soft dark shadow a little below the element.</summary>
    public static UiShadow Soft => new(new Color(0f, 0f, 0f, 0.35f), new Vector2(0f, -4f), 12f);
}

/// <summary>A line along a panel's edge, width in canvas units.</summary>
public readonly record struct UiOutline(Color Color, float Width);
