using CityFare.Game.Scenes.Art;
using CityFare.Platform.Rendering;

namespace CityFare.Game.Scenes;

/// <summary>The level HUD's white glyphs that the menus do not have, drawn once per process and tinted where shown.</summary>
internal static class HudGlyphs
{
    private const int Size = 128;
    private const int RingSize = 256;

    private static readonly Lazy<Sprite> PauseGlyph = Glyph("pause", Shapes.Union(
        Shapes.Box(new(46, 64), new(12, 40), 4), Shapes.Box(new(82, 64), new(12, 40), 4)));
    private static readonly Lazy<Sprite> HornGlyph = Glyph("horn", Shapes.Union(
        Shapes.Polygon(new(22, 50), new(52, 50), new(94, 24), new(94, 104), new(52, 78), new(22, 78)),
        Shapes.Ring(new(94, 64), 22, 7)));
    private static readonly Lazy<Sprite> PersonGlyph = Glyph("person", Shapes.Union(
        Shapes.Circle(new(64, 34), 18), Shapes.Box(new(64, 88), new(30, 30), 22)));
    private static readonly Lazy<Sprite> RetryGlyph = Glyph("retry", Shapes.Union(
        Shapes.Subtract(Shapes.Ring(new(64, 66), 36, 14), Shapes.Box(new(92, 38), new(18, 18))),
        Shapes.Polygon(new(80, 12), new(112, 36), new(78, 56))));
    private static readonly Lazy<Sprite> HomeGlyph = Glyph("home", Shapes.Union(
        Shapes.Polygon(new(64, 16), new(112, 60), new(16, 60)),
        Shapes.Subtract(Shapes.Box(new(64, 84), new(34, 28)), Shapes.Box(new(64, 98), new(10, 16)))));
    private static readonly Lazy<Sprite> GasGlyph = Glyph("gas", Shapes.Union(
        Shapes.Polygon(new(64, 14), new(108, 64), new(84, 64), new(84, 112), new(44, 112), new(44, 64), new(20, 64))));
    private static readonly Lazy<Sprite> BrakeGlyph = Glyph("brake", Shapes.Union(
        Shapes.Polygon(new(64, 114), new(108, 64), new(84, 64), new(84, 16), new(44, 16), new(44, 64), new(20, 64))));
    private static readonly Lazy<Sprite> HandbrakeGlyph = Glyph("handbrake", Shapes.Union(
        Shapes.Ring(new(64, 64), 40, 12), Shapes.Box(new(64, 52), new(7, 20), 3), Shapes.Circle(new(64, 86), 7)));

    // The guide's needle: a plain arrow with a head and a shaft, pointing up, so its way is never in doubt.
    private static readonly Lazy<Sprite> PointerGlyph = Glyph("pointer", Shapes.Grow(
        Shapes.Polygon(new(64, 10), new(110, 60), new(80, 60), new(80, 116), new(48, 116), new(48, 60), new(18, 60)), 2));
    private static readonly Lazy<Sprite> DotGlyph = Glyph("dot", Shapes.Circle(new(64, 64), 56));
    private static readonly Lazy<Sprite> CrashGlyph = Glyph("crash", Shapes.Star(new(64, 64), 58, 28, 8));
    private static readonly Lazy<Sprite> RingGlyph = new(() =>
        new PixelCanvas(RingSize, RingSize).Fill(Shapes.Ring(new(RingSize / 2f), RingSize / 2f - 14f, 22f), Color.White).ToSprite("ring"));

    /// <summary>An arrowhead pointing to the top of the picture.</summary>
    public static Sprite Pointer => PointerGlyph.Value;

    public static Sprite Dot => DotGlyph.Value;

    /// <summary>A burst, for a crash.</summary>
    public static Sprite Crash => CrashGlyph.Value;

    /// <summary>A thick ring with smooth edges, drawn large so it stays clean when filled radially.</summary>
    public static Sprite Ring => RingGlyph.Value;

    public static Sprite Pause => PauseGlyph.Value;

    public static Sprite Horn => HornGlyph.Value;

    public static Sprite Person => PersonGlyph.Value;

    public static Sprite Retry => RetryGlyph.Value;

    public static Sprite Home => HomeGlyph.Value;

    public static Sprite Gas => GasGlyph.Value;

    public static Sprite Brake => BrakeGlyph.Value;

    public static Sprite Handbrake => HandbrakeGlyph.Value;

    private static Lazy<Sprite> Glyph(string name, Sdf shape) =>
        new(() => new PixelCanvas(Size, Size).Fill(shape, Color.White).ToSprite(name));
}
