/*
 * Paints the city's textures pixel by pixel into four-byte-per-pixel arrays and passes them to
 * Texture.FromPixels. Asphalt, paving, grass and zebra are cached in Lazy fields, while Facade and
 * SignSheet paint a new texture on every call, so their callers must keep the result. The painters
 * write through Put, and grain comes from Random with fixed seeds, which makes it repeatable.
 */
using CityFare.Platform.Rendering;

namespace CityFare.Game.City;

/// <summary>
/// The city's textures, painted in code once per process: asphalt, paving, grass, facades
/// with rows of windows, zebra crossings and the taxi-stand sign's flip-book sheet.
/// </summary>
internal static class CityTextures
{
    private static readonly Lazy<Texture> AsphaltTexture = new(() => Noise(64, new Color(0.24f, 0.25f, 0.27f), 0.05f, 11));
    private static readonly Lazy<Texture> PavingTexture = new(() => PaintPaving(64));
    private static readonly Lazy<Texture> GrassTexture = new(() => Noise(64, new Color(0.33f, 0.55f, 0.25f), 0.08f, 23));
    private static readonly Lazy<Texture> ZebraTexture = new(() => PaintZebra(64));

    public static Texture Asphalt => AsphaltTexture.Value;

    public static Texture Paving => PavingTexture.Value;

    public static Texture Grass => GrassTexture.Value;

    /// <summary>White stripes across the width of a crossing, on asphalt.</summary>
    public static Texture Zebra => ZebraTexture.Value;

    /// <summary>One floor by one bay of a facade: wall around a window with a sill and a lit or dark pane.</summary>
    public static Texture Facade(Color wall, Color glass, float windowWidth, float windowHeight, int seed)
    {
        // One tile is 32 by 32 pixels. For a window width of 0.5, left is 8 and right is 24; for a
        // height of 0.5, bottom is 8 and top is 24, with right and top exclusive.
        const int w = 32;
        const int h = 32;
        var random = new Random(seed);
        var pixels = new byte[w * h * 4];
        var left = (int)(w * (1f - windowWidth) / 2f);
        var right = w - left;
        var bottom = (int)(h * 0.25f);
        var top = bottom + (int)(h * windowHeight);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Drawn for every pixel, glass included, so that the wall grain at a given place
                // depends on the seed alone and not on the window's size.
                var grain = (float)(random.NextDouble() - 0.5) * 0.04f;
                Color c;
                if (x >= left && x < right && y >= bottom && y < top)
                {
                    // Glass gets lighter towards the top, like the sky reflected in it; a frame bar splits it.
                    var sheen = (y - bottom) / (float)(top - bottom) * 0.18f;
                    c = x == w / 2 ? Darker(wall, 0.35f) : new Color(glass.R + sheen, glass.G + sheen, glass.B + sheen);
                }
                else if (y == bottom - 1 && x >= left - 1 && x <= right)
                {
                    // The sill is the single row under the window and reaches one pixel past it on
                    // both sides, which is why x runs from left - 1 up to and including right.
                    c = Lighter(wall, 0.25f);
                }
                else
                {
                    c = new Color(wall.R + grain, wall.G + grain, wall.B + grain);
                }
                // Here y counts up from the street, while the array is filled from the top row, so
                // y = 0 lands in row 31. The other painters use y as the row directly.
                Put(pixels, (h - 1 - y) * w + x, c);
            }
        }
        return Texture.FromPixels(w, h, pixels, "Facade");
    }

    /// <summary>
    /// A square sheet of <paramref name="side"/> × <paramref name="side"/> frames for the taxi-stand
    /// sign: a light that runs round the border frame by frame, the first frame at the top left.
    /// </summary>
    public static Texture SignSheet(int side, int framePixels = 32)
    {
        // Frames fill the sheet row by row. With side 4 and 32-pixel frames the sheet is 128
        // pixels square, and frame 5 starts at ox 32, oy 32.
        var size = side * framePixels;
        var pixels = new byte[size * size * 4];
        var frames = side * side;
        var taxiYellow = new Color(1f, 0.82f, 0.1f);
        for (var f = 0; f < frames; f++)
        {
            var ox = f % side * framePixels;
            var oy = f / side * framePixels;
            for (var y = 0; y < framePixels; y++)
            {
                for (var x = 0; x < framePixels; x++)
                {
                    var border = x < 3 || y < 3 || x >= framePixels - 3 || y >= framePixels - 3;
                    var perimeter = BorderPosition(x, y, framePixels);
                    // Scales the border position to a slot from 0 to frames - 1 and lights three
                    // slots starting at f. With 16 frames of 32 pixels a slot is 8 pixels long, so
                    // frame 0 lights positions 0 to 23 and frame 1 lights 8 to 31. Frame 15 lights
                    // slots 15, 0 and 1, which closes the loop. Adding frames before the remainder
                    // keeps it from going negative.
                    var lit = border && (perimeter * frames / (4 * framePixels) + frames - f) % frames < 3;
                    var c = border ? (lit ? Color.White : Darker(taxiYellow, 0.3f))
                        : Checker(x, y, framePixels) ? Color.Black : taxiYellow;
                    Put(pixels, (oy + y) * size + ox + x, c);
                }
            }
        }
        return Texture.FromPixels(size, size, pixels, "Taxi sign");
    }

    /// <summary>
    /// For a 32-pixel frame the band covers rows 10 to 20. The 4-pixel squares are aligned to the
    /// frame, not to the band, so its first row of squares shows only 2 pixels.
    /// </summary>
    private static bool Checker(int x, int y, int frame)
    {
        // A band of black and yellow squares across the middle: the taxi chequer.
        var band = y >= frame / 3 && y < frame * 2 / 3;
        return band && (x / 4 + y / 4) % 2 == 0;
    }

    /// <summary>
    /// Distance clockwise round the frame from the top left, from 0 to 4n - 1: top, right, bottom,
    /// then left. Corners go to the first side tested. With n = 32, a right-hand pixel at y = 10
    /// gives 42. Inner pixels also get a number, which the caller ignores through its border test.
    /// </summary>
    private static int BorderPosition(int x, int y, int n) =>
        y < 3 ? x : x >= n - 3 ? n + y : y >= n - 3 ? 2 * n + (n - 1 - x) : 3 * n + (n - 1 - y);

    private static Texture Noise(int size, Color baseColor, float amount, int seed)
    {
        var random = new Random(seed);
        var pixels = new byte[size * size * 4];
        for (var i = 0; i < size * size; i++)
        {
            // Ranges from -amount to just under +amount and is added equally to all three
            // channels, so brightness varies.
            var d = (float)(random.NextDouble() - 0.5) * 2f * amount;
            Put(pixels, i, new Color(baseColor.R + d, baseColor.G + d, baseColor.B + d));
        }
        return Texture.FromPixels(size, size, pixels, "City");
    }

    private static Texture PaintPaving(int size)
    {
        var pixels = new byte[size * size * 4];
        var stone = new Color(0.68f, 0.66f, 0.62f);
        var joint = new Color(0.52f, 0.5f, 0.47f);
        var random = new Random(5);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Every second 16-pixel course shifts its upright joints by 8, as in brickwork: x
                // = 0, 16, 32 in one course and 8, 24, 40 in the next. The size must be a multiple
                // of 32 for the pattern to repeat without a break.
                var offset = y / 16 % 2 == 0 ? 0 : 8;
                var isJoint = y % 16 == 0 || (x + offset) % 16 == 0;
                var d = (float)(random.NextDouble() - 0.5) * 0.04f;
                var c = isJoint ? joint : new Color(stone.R + d, stone.G + d, stone.B + d);
                Put(pixels, y * size + x, c);
            }
        }
        return Texture.FromPixels(size, size, pixels, "City");
    }

    private static Texture PaintZebra(int size)
    {
        var pixels = new byte[size * size * 4];
        // Matches the base colour given to the asphalt noise above; change both together or
        // crossings will stand out from the road.
        var asphalt = new Color(0.24f, 0.25f, 0.27f);
        var paint = new Color(0.93f, 0.93f, 0.9f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                Put(pixels, y * size + x, x % 16 < 8 ? paint : asphalt);
            }
        }
        return Texture.FromPixels(size, size, pixels, "City");
    }

    private static Color Darker(Color c, float by) => new(c.R * (1 - by), c.G * (1 - by), c.B * (1 - by), c.A);

    /// <summary>
    /// Moves each channel the given share of its way to 1, so it can't overshoot: 0.84 lightened by
    /// 0.25 becomes 0.88.
    /// </summary>
    private static Color Lighter(Color c, float by) => new(c.R + (1 - c.R) * by, c.G + (1 - c.G) * by, c.B + (1 - c.B) * by, c.A);

    /// <summary>
    /// The index counts pixels, not bytes; the bytes are stored in the order red, green, blue,
    /// alpha.
    /// </summary>
    private static void Put(byte[] pixels, int index, Color c)
    {
        pixels[index * 4] = Color.ToByte(c.R);
        pixels[index * 4 + 1] = Color.ToByte(c.G);
        pixels[index * 4 + 2] = Color.ToByte(c.B);
        pixels[index * 4 + 3] = Color.ToByte(c.A);
    }
}
