/*
 * Paints the menus' larger pictures in code and hands each out as a shared sprite. A picture sits
 * behind a Lazy, so the first read of its property draws it on a PixelCanvas and later reads
 * return the same sprite. Layers blend in call order, so a rim or shadow must be filled before the
 * face that covers part of it.
 */
using CityFare.Platform.Rendering;

namespace CityFare.Game.Scenes.Art;

/// <summary>The menus' larger pictures: the night-city backdrop, level tiles and the gold star.</summary>
internal static class MenuArt
{
    private static readonly Lazy<Sprite> BackdropSprite = new(DrawBackdrop);
    private static readonly Lazy<Sprite> OpenTileSprite = new(() => Tile(Color.FromHex("#FFD54F"), Color.FromHex("#FFA000"), Color.FromHex("#B86E00"), false, "level-open"));
    private static readonly Lazy<Sprite> LockedTileSprite = new(() => Tile(Color.FromHex("#8A96AE"), Color.FromHex("#5B6680"), Color.FromHex("#3C4558"), true, "level-locked"));
    private static readonly Lazy<Sprite> GoldStarSprite = new(() => new PixelCanvas(64, 64)
        .Fill(Shapes.Grow(Shapes.Star(new(32, 34), 28, 12), 1.5f), Color.FromHex("#8A5A00"))
        .FillVertical(Shapes.Star(new(32, 34), 26, 11), Color.FromHex("#FFF176"), Color.FromHex("#FFB300"))
        .ToSprite("star-gold"));

    /// <summary>
    /// The dark disc spans rows 4 to 62 and the bright face rows 3 to 59, so 3 pixels of dark rim
    /// show below the coin and none above it.
    /// </summary>
    private static readonly Lazy<Sprite> CoinSprite = new(() => new PixelCanvas(64, 64)
        .Fill(Shapes.Circle(new(32, 33), 29), Color.FromHex("#B7791F"))
        .FillVertical(Shapes.Circle(new(32, 31), 28), Color.FromHex("#FFE082"), Color.FromHex("#F6A800"))
        .Fill(Shapes.Ring(new(32, 31), 21, 3), Color.FromHex("#C98A00").WithAlpha(0.8f))
        .Fill(Shapes.Star(new(32, 32), 13, 6), Color.FromHex("#C98A00"))
        .ToSprite("coin"));

    /// <summary>A gold coin, shown beside cash amounts.</summary>
    public static Sprite Coin => CoinSprite.Value;

    /// <summary>A city skyline at night over a road, to stretch behind every menu screen.</summary>
    public static Sprite Backdrop => BackdropSprite.Value;

    /// <summary>The face of an open level button.</summary>
    public static Sprite OpenTile => OpenTileSprite.Value;

    /// <summary>The face of a locked level button, with its padlock.</summary>
    public static Sprite LockedTile => LockedTileSprite.Value;

    public static Sprite GoldStar => GoldStarSprite.Value;

    /// <summary>
    /// The edge box ends at row 172 and the face at row 162, which leaves a 10-pixel lip of edge
    /// colour under the tile.
    /// </summary>
    private static Sprite Tile(Color top, Color bottom, Color edge, bool locked, string name)
    {
        var canvas = new PixelCanvas(160, 176);
        canvas.Fill(Shapes.Box(new(80, 94), new(76, 78), 22), edge);
        canvas.FillVertical(Shapes.Box(new(80, 84), new(76, 78), 22), top, bottom);
        canvas.Fill(Shapes.Box(new(80, 40), new(60, 24), 16), Color.White.WithAlpha(0.16f));
        if (locked)
        {
            // The ring is cut off at row 82 and gets two straight legs; the body starts at row 74
            // and hides the joins. The keyhole is taken out of the finished union, so the tile's
            // gradient shows through it.
            var lockIcon = Shapes.Subtract(
                Shapes.Union(
                    Shapes.Intersect(Shapes.Ring(new(80, 70), 17, 8), Shapes.Box(new(80, 60), new(30, 22))),
                    Shapes.Segment(new(63, 70), new(63, 80), 8), Shapes.Segment(new(97, 70), new(97, 80), 8),
                    Shapes.Box(new(80, 96), new(28, 22), 7)),
                Shapes.Circle(new(80, 94), 6));
            canvas.Fill(lockIcon, Color.White.WithAlpha(0.85f));
        }
        return canvas.ToSprite(name);
    }

    private static Sprite DrawBackdrop()
    {
        const int w = 640, h = 360;
        var canvas = new PixelCanvas(w, h).Background(Color.FromHex("#0B1630"), Color.FromHex("#27497A"));
        canvas.Fill(Shapes.Circle(new(520, 70), 26), Color.FromHex("#FFF6D5").WithAlpha(0.9f), 480, 30, 560, 110);
        // The fixed seed gives the same city on each run. Both rows draw from this one generator,
        // so a change to the far row also reshuffles the near row.
        var random = new Random(7);
        DrawSkyline(canvas, random, baseY: 290, minHeight: 60, maxHeight: 150, Color.FromHex("#1A2C4F"), windowChance: 0.18);
        DrawSkyline(canvas, random, baseY: 300, minHeight: 40, maxHeight: 110, Color.FromHex("#111D36"), windowChance: 0.3);
        canvas.FillRect(0, 300, w, 60, Color.FromHex("#1E2433"));
        canvas.FillRect(0, 300, w, 4, Color.FromHex("#3A4257"));
        for (var x = 10; x < w; x += 60)
        {
            canvas.FillRect(x, 328, 30, 4, Color.FromHex("#F2C14E"));
        }
        return canvas.ToSprite("backdrop");
    }

    /// <summary>
    /// Starts 10 pixels off the left edge so that the first building is cut by it; FillRect clamps
    /// to the canvas. Upper bounds of Next are exclusive, so widths run from 34 to 69: a width of
    /// 34 holds window columns at offsets 6 and 16, a width of 69 holds six.
    /// </summary>
    private static void DrawSkyline(PixelCanvas canvas, Random random, int baseY, int minHeight, int maxHeight, Color body, double windowChance)
    {
        var lit = Color.FromHex("#FFD77A");
        var x = -10;
        while (x < canvas.Width)
        {
            var width = random.Next(34, 70);
            var height = random.Next(minHeight, maxHeight);
            var top = baseY - height;
            canvas.FillRect(x, top, width, height, body);
            for (var wy = top + 8; wy < baseY - 10; wy += 12)
            {
                for (var wx = x + 6; wx < x + width - 8; wx += 10)
                {
                    if (random.NextDouble() < windowChance)
                    {
                        canvas.FillRect(wx, wy, 5, 6, lit.WithAlpha(0.6f + 0.4f * (float)random.NextDouble()));
                    }
                }
            }
            x += width + random.Next(0, 8);
        }
    }
}
