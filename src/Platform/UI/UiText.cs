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
    private string? _text = "";
    private char[] _chars = [];
    private int _length;

    /// <summary>The text; after <see cref="SetText"/> it is made into a string only when read here.</summary>
    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            _text = value ?? "";
            Version++;
        }
    }

    /// <summary>The text's characters, without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => _text is not null ? _text.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>Goes up each time the text is set, so a drawer can tell a new text from the one it laid out.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Sets the text from characters, keeping them in a buffer of the label's own: a figure that
    /// changes often (a cash total) then costs no new string. The same text again changes nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        // The buffer comes with the first such call even when the text is unchanged: a label set
        // once at build to what it already shows then takes nothing when its figure first moves.
        if (_chars.Length < value.Length)
        {
            var grown = new char[Math.Max(value.Length, 16)];
            _chars.AsSpan(0, _length).CopyTo(grown);
            _chars = grown;
        }
        if (value.SequenceEqual(Chars))
        {
            return;
        }
        value.CopyTo(_chars);
        _length = value.Length;
        _text = null;
        Version++;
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
