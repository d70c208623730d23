using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;

namespace CityFare.Platform.UI;

/// <summary>Where text sits inside its rectangle.</summary>
public enum UiTextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A text label drawn inside its element's rectangle. Lines break at '\n' and, with
/// <see cref="WordWrap"/>, between words that would run past the right edge. Labels let the
/// pointer through unless <see cref="RaycastTarget"/> is set.
/// </summary>
public sealed class UiText : Component
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 28f;

    public Color Color { get; set; } = Color.White;

    public UiTextAlignment Alignment { get; set; } = UiTextAlignment.MiddleCenter;

    public bool Bold { get; set; }

    public bool WordWrap { get; set; } = true;

    /// <summary>Shrinks the font (down to half) until the text fits its rectangle.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>A copy of the text drawn under it at the shadow's offset (its blur is not used).</summary>
    public UiShadow? Shadow { get; set; }

    public bool RaycastTarget { get; set; }
}
