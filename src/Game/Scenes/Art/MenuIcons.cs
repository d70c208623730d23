/*
 * Builds the white menu glyphs from signed-distance shapes and shares one sprite per glyph. When
 * the class initialises, each field calls Icon, which composes the shape at once but puts off the
 * costly part, testing every pixel, until the Lazy is first read. Properties read one glyph, while
 * Preload reads the whole list so that the drawing cost is paid at a chosen moment. Because the
 * shapes are composed by field initialisers, which run from top to bottom, any field that a shape
 * helper reads must be declared above the icons.
 */
using System.Numerics;
using CityFare.Platform.Rendering;

namespace CityFare.Game.Scenes.Art;

/// <summary>
/// The menus' white glyphs, drawn once per process on a 128-pixel square and tinted by the
/// image that shows them. Pictures never change, so every scene shares the same sprites.
/// </summary>
internal static class MenuIcons
{
    private const int Size = 128;
    /// <summary>
    /// GearShape reads this while the GearIcon field is being initialised, so it has to stay above
    /// that field; further down it would still be (0, 0) and the gear would be centred on the
    /// corner. Ink is read later, when a glyph is drawn.
    /// </summary>
    private static readonly Vector2 C = new(Size / 2f, Size / 2f);
    private static readonly Color Ink = Color.White;

    private static readonly Lazy<Sprite> PlayIcon = Icon("play", Shapes.Polygon(new(44, 28), new(100, 64), new(44, 100)));
    private static readonly Lazy<Sprite> GearIcon = Icon("gear", GearShape());
    private static readonly Lazy<Sprite> GridIcon = Icon("grid", Shapes.Union(
        Shapes.Box(new(42, 42), new(18, 18), 6), Shapes.Box(new(86, 42), new(18, 18), 6),
        Shapes.Box(new(42, 86), new(18, 18), 6), Shapes.Box(new(86, 86), new(18, 18), 6)));
    private static readonly Lazy<Sprite> StarIcon = Icon("star", Shapes.Star(new(64, 68), 54, 23));
    /// <summary>
    /// The box removes columns 48 to 80 from the top of the ring. The 12-wide bar fills 58 to 70,
    /// which leaves a 10-pixel gap on each side of it.
    /// </summary>
    private static readonly Lazy<Sprite> PowerIcon = Icon("power", Shapes.Union(
        Shapes.Subtract(Shapes.Ring(new(64, 70), 36, 12), Shapes.Box(new(64, 30), new(16, 24))),
        Shapes.Segment(new(64, 18), new(64, 62), 12)));
    /// <summary>
    /// Both waves share the centre (56, 64). On its row they cover columns 82 to 90 and 102 to 110,
    /// clear of the speaker, which ends at 62. The outer radius of 54 stays inside the 80-pixel
    /// wedge that Arc cuts with.
    /// </summary>
    private static readonly Lazy<Sprite> SpeakerOnIcon = Icon("sound-on", Shapes.Union(Speaker(),
        Arc(new(56, 64), 30, 8), Arc(new(56, 64), 50, 8)));
    private static readonly Lazy<Sprite> SpeakerOffIcon = Icon("sound-off", Shapes.Union(Speaker(),
        Shapes.Segment(new(82, 46), new(114, 82), 10), Shapes.Segment(new(114, 46), new(82, 82), 10)));
    private static readonly Lazy<Sprite> NoteOnIcon = Icon("music-on", Note());
    /// <summary>
    /// The glyph has a single colour, so the slash can only be seen through a gap: a 22-wide band
    /// is cut from the note first, then a 10-wide line is put back, with 6 clear pixels on either
    /// side. Cutting after the union would remove the slash too.
    /// </summary>
    private static readonly Lazy<Sprite> NoteOffIcon = Icon("music-off", Shapes.Union(
        Shapes.Subtract(Note(), Shapes.Segment(new(18, 18), new(110, 110), 22)),
        Shapes.Segment(new(22, 22), new(106, 106), 10)));
    /// <summary>
    /// The legs stand at 64 minus and plus the ring's radius of 24, so they continue the shackle
    /// straight down. The ring is cut at row 70, inside the body that begins at row 56.
    /// </summary>
    private static readonly Lazy<Sprite> LockIcon = Icon("lock", Shapes.Subtract(
        Shapes.Union(
            Shapes.Intersect(Shapes.Ring(new(64, 54), 24, 11), Shapes.Box(new(64, 40), new(40, 30))),
            Shapes.Segment(new(40, 54), new(40, 66), 11), Shapes.Segment(new(88, 54), new(88, 66), 11),
            Shapes.Box(new(64, 86), new(38, 30), 9)),
        Shapes.Union(Shapes.Circle(new(64, 80), 8), Shapes.Segment(new(64, 82), new(64, 98), 7))));
    private static readonly Lazy<Sprite> ChevronLeftIcon = Icon("chevron-left", Shapes.Union(
        Shapes.Segment(new(78, 26), new(42, 64), 16), Shapes.Segment(new(42, 64), new(78, 102), 16)));
    private static readonly Lazy<Sprite> ChevronRightIcon = Icon("chevron-right", Shapes.Union(
        Shapes.Segment(new(50, 26), new(86, 64), 16), Shapes.Segment(new(86, 64), new(50, 102), 16)));
    private static readonly Lazy<Sprite> VideoIcon = Icon("video", Shapes.Union(
        Shapes.Box(new(52, 64), new(36, 26), 8), Shapes.Polygon(new(86, 64), new(116, 42), new(116, 86))));
    private static readonly Lazy<Sprite> CheckIcon = Icon("check", Shapes.Union(
        Shapes.Segment(new(26, 66), new(52, 92), 16), Shapes.Segment(new(52, 92), new(102, 36), 16)));
    private static readonly Lazy<Sprite> CloseIcon = Icon("close", Shapes.Union(
        Shapes.Segment(new(34, 34), new(94, 94), 16), Shapes.Segment(new(94, 34), new(34, 94), 16)));
    /// <summary>
    /// The two boxes keep the ring's upper half and its right half, which drops only the lower left
    /// quarter. What is left ends at (64, 68), where the stem starts with the same width of 13.
    /// </summary>
    private static readonly Lazy<Sprite> QuestionIcon = Icon("question", Shapes.Union(
        Shapes.Intersect(Shapes.Ring(new(64, 44), 24, 13),
            Shapes.Union(Shapes.Box(new(64, 22), new(50, 22)), Shapes.Box(new(100, 60), new(36, 30)))),
        Shapes.Segment(new(64, 68), new(64, 80), 13),
        Shapes.Circle(new(64, 102), 8)));
    private static readonly Lazy<Sprite> CartIcon = Icon("cart", Shapes.Union(
        Shapes.Segment(new(14, 30), new(30, 30), 10), Shapes.Segment(new(30, 30), new(42, 82), 10),
        Shapes.Polygon(new(36, 40), new(112, 40), new(102, 76), new(42, 76)),
        Shapes.Circle(new(48, 100), 10), Shapes.Circle(new(94, 100), 10)));
    private static readonly Lazy<Sprite> GamepadIcon = Icon("gamepad", Shapes.Subtract(
        Shapes.Union(Shapes.Box(new(64, 60), new(50, 26), 24), Shapes.Circle(new(30, 82), 20), Shapes.Circle(new(98, 82), 20)),
        Shapes.Union(
            Shapes.Box(new(36, 62), new(14, 4.5f), 2), Shapes.Box(new(36, 62), new(4.5f, 14), 2),
            Shapes.Circle(new(92, 54), 6), Shapes.Circle(new(104, 66), 6))));
    /// <summary>
    /// The vertical cut stops at row 52, next to the horizontal one at row 54, so together they
    /// part two buttons from the palm area.
    /// </summary>
    private static readonly Lazy<Sprite> MouseIcon = Icon("mouse", Shapes.Subtract(
        Shapes.Box(new(64, 66), new(32, 48), 30),
        Shapes.Union(Shapes.Segment(new(64, 18), new(64, 52), 5), Shapes.Segment(new(34, 54), new(94, 54), 5))));
    private static readonly Lazy<Sprite> KeyboardIcon = Icon("keyboard", Shapes.Subtract(
        Shapes.Box(new(64, 64), new(56, 32), 10), KeyGrid()));
    private static readonly Lazy<Sprite> ClockIcon = Icon("clock", Shapes.Union(
        Shapes.Ring(new(64, 64), 44, 12), Shapes.Segment(new(64, 64), new(64, 36), 10), Shapes.Segment(new(64, 64), new(84, 72), 10)));

    /// <summary>Draws every icon now (each is made once, whichever thread asks first) and returns them.</summary>
    public static Sprite[] Preload() =>
    [
        PlayIcon.Value,
        GearIcon.Value,
        GridIcon.Value,
        StarIcon.Value,
        PowerIcon.Value,
        SpeakerOnIcon.Value,
        SpeakerOffIcon.Value,
        NoteOnIcon.Value,
        NoteOffIcon.Value,
        LockIcon.Value,
        ChevronLeftIcon.Value,
        ChevronRightIcon.Value,
        VideoIcon.Value,
        CheckIcon.Value,
        CloseIcon.Value,
        QuestionIcon.Value,
        CartIcon.Value,
        GamepadIcon.Value,
        MouseIcon.Value,
        KeyboardIcon.Value,
        ClockIcon.Value,
    ];

    /// <summary>
    /// Reading a property before Preload has run draws that glyph on the spot. A new glyph needs
    /// its own line in Preload as well, or it will be drawn at first use.
    /// </summary>
    public static Sprite Play => PlayIcon.Value;

    public static Sprite Gear => GearIcon.Value;

    public static Sprite Grid => GridIcon.Value;

    public static Sprite Star => StarIcon.Value;

    public static Sprite Power => PowerIcon.Value;

    public static Sprite SoundOn => SpeakerOnIcon.Value;

    public static Sprite SoundOff => SpeakerOffIcon.Value;

    public static Sprite MusicOn => NoteOnIcon.Value;

    public static Sprite MusicOff => NoteOffIcon.Value;

    public static Sprite Lock => LockIcon.Value;

    public static Sprite ChevronLeft => ChevronLeftIcon.Value;

    public static Sprite ChevronRight => ChevronRightIcon.Value;

    public static Sprite Video => VideoIcon.Value;

    public static Sprite Check => CheckIcon.Value;

    public static Sprite Close => CloseIcon.Value;

    public static Sprite Question => QuestionIcon.Value;

    public static Sprite Cart => CartIcon.Value;

    public static Sprite Gamepad => GamepadIcon.Value;

    public static Sprite Mouse => MouseIcon.Value;

    public static Sprite Keyboard => KeyboardIcon.Value;

    public static Sprite Clock => ClockIcon.Value;

    /// <summary>
    /// The shape argument is already composed when this runs; the lambda only holds back the canvas
    /// work, 16,384 pixel tests per glyph.
    /// </summary>
    private static Lazy<Sprite> Icon(string name, Sdf shape) =>
        new(() => new PixelCanvas(Size, Size).Fill(shape, Ink).ToSprite(name));

    /// <summary>
    /// Eight teeth stand 45 degrees apart. Each starts 30 from the centre, inside the disc of
    /// radius 38, so that it merges with it, and ends at 50 plus a round cap of 9. The reach of 59
    /// stays within the 64 available. The hole is cut last, from the union.
    /// </summary>
    private static Sdf GearShape()
    {
        var teeth = new List<Sdf> { Shapes.Circle(C, 38) };
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            teeth.Add(Shapes.Segment(C + dir * 30f, C + dir * 50f, 18f));
        }
        return Shapes.Subtract(Shapes.Union([.. teeth]), Shapes.Circle(C, 15));
    }

    private static Sdf Speaker() => Shapes.Polygon(new(16, 50), new(36, 50), new(62, 26), new(62, 102), new(36, 78), new(16, 78));

    /// <summary>The right-hand part of a ring, for sound waves.</summary>
    private static Sdf Arc(Vector2 centre, float radius, float width) =>
        Shapes.Intersect(Shapes.Ring(centre, radius, width),
            Shapes.Polygon(centre, centre + new Vector2(80, -62), centre + new Vector2(80, 62)));

    /// <summary>
    /// The right head sits 10 pixels higher than the left, and so does its stem, which keeps both
    /// stems equally long under the slanted beam.
    /// </summary>
    private static Sdf Note() => Shapes.Union(
        Shapes.Circle(new(40, 92), 15), Shapes.Circle(new(90, 82), 15),
        Shapes.Segment(new(52, 92), new(52, 28), 9), Shapes.Segment(new(102, 82), new(102, 18), 9),
        Shapes.Polygon(new(48, 24), new(106, 12), new(106, 30), new(48, 42)));

    /// <summary>
    /// Key centres run from 24 to 104 in steps of 16, so 10-wide keys stand 6 apart. The wide bar
    /// below covers 34 to 94, and all of it lies inside the keyboard's body of 8 to 120 by 32 to
    /// 96.
    /// </summary>
    private static Sdf KeyGrid()
    {
        var keys = new List<Sdf>();
        for (var row = 0; row < 2; row++)
        {
            for (var col = 0; col < 6; col++)
            {
                keys.Add(Shapes.Box(new(24 + col * 16, 50 + row * 16), new(5, 5), 1.5f));
            }
        }
        keys.Add(Shapes.Box(new(64, 84), new(30, 5), 2));
        return Shapes.Union([.. keys]);
    }
}
