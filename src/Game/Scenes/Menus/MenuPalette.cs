/*
 * Holds the fixed colours of the menus and picks a readable text colour for a fill. TextOn weighs
 * red, green and blue into one brightness and returns Ink above 0.6, otherwise Light. Yellow
 * scores about 0.78 and gets Ink, while Teal scores about 0.54 and gets Light.
 */
using CityFare.Platform.Rendering;

namespace CityFare.Game.Scenes.Menus;

/// <summary>The menus' colours: night-city navy panels with taxi-yellow accents.</summary>
internal static class MenuPalette
{
    public static readonly Color Night = Color.FromHex("#101A30");
    public static readonly Color Card = Color.FromHex("#1F2D4B");
    public static readonly Color CardEdge = Color.FromHex("#3D5A8F");
    public static readonly Color Inset = Color.FromHex("#17233D");
    public static readonly Color Yellow = Color.FromHex("#FFC928");
    public static readonly Color Teal = Color.FromHex("#22B8A7");
    public static readonly Color Green = Color.FromHex("#34B15E");
    public static readonly Color Red = Color.FromHex("#E5484D");
    public static readonly Color Slate = Color.FromHex("#4A5C80");
    public static readonly Color Light = Color.FromHex("#F5F7FA");
    public static readonly Color Muted = Color.FromHex("#A9B8D3");
    public static readonly Color Ink = Color.FromHex("#1B1F2A");
    public static readonly Color Gold = Color.FromHex("#FFD54F");
    /// <summary>
    /// The default veil of MenuUi.Dimmer; with an alpha of 0.72, a little over a quarter of what
    /// lies below shows through.
    /// </summary>
    public static readonly Color Dim = new(0.02f, 0.04f, 0.09f, 0.72f);

    /// <summary>Text that reads on <paramref name="fill"/>: ink on light colours, white on dark ones.</summary>
    public static Color TextOn(Color fill) => 0.299f * fill.R + 0.587f * fill.G + 0.114f * fill.B > 0.6f ? Ink : Light;
}
