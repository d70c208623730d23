/*
 * Paints a side view of a taxi for each entry of the taxi palette. Of picks an entry by index and
 * its Lazy calls Draw on the first request, after which the sprite is reused. Draw works from back
 * to front, since each fill blends over the earlier ones.
 */
using System.Numerics;
using CityFare.Game.City;
using CityFare.Platform.Rendering;

namespace CityFare.Game.Scenes.Art;

/// <summary>Side views of the four taxis in the palette's paints (red, green, yellow, blue), facing right, drawn once per process.</summary>
internal static class TaxiArt
{
    public const int Width = 320;
    public const int Height = 160;

    private static readonly Lazy<Sprite>[] Sprites =
    [
        .. TaxiPalette.Taxis.Select(t => new Lazy<Sprite>(() => Draw(t.Paint, t.Name))),
    ];

    /// <summary>
    /// Out-of-range indexes are pulled to the nearest end: -1 gives the first taxi and a too large
    /// index the last. The order is that of TaxiPalette.Taxis.
    /// </summary>
    public static Sprite Of(int colorIndex) => Sprites[Math.Clamp(colorIndex, 0, Sprites.Length - 1)].Value;

    private static Sprite Draw(Color body, string name)
    {
        var trim = Color.FromHex("#1D2230");
        var glass = Color.FromHex("#BFE3F5");
        var canvas = new PixelCanvas(Width, Height);
        Vector2 rear = new(82, 128), front = new(238, 128);

        canvas.Fill(Shapes.Box(new(160, 150), new(132, 6), 6), new Color(0f, 0f, 0f, 0.3f));
        var cabin = Shapes.Grow(Shapes.Polygon(new(88, 76), new(116, 40), new(206, 40), new(244, 76)), 6);
        var hull = Shapes.Box(new(160, 100), new(140, 30), 18);
        // The arches have a radius of 27 and the wheels 22, so a 5-pixel gap is left around each
        // tyre. Both use the same centres; move rear and front, not the circles.
        var shell = Shapes.Subtract(Shapes.Union(hull, cabin), Shapes.Union(Shapes.Circle(rear, 27), Shapes.Circle(front, 27)));
        canvas.FillVertical(shell, Color.Lerp(body, Color.White, 0.22f), Color.Lerp(body, Color.Black, 0.12f));
        canvas.Fill(Shapes.Polygon(new(104, 72), new(122, 46), new(174, 46), new(174, 72)), glass);
        canvas.Fill(Shapes.Polygon(new(182, 46), new(202, 46), new(232, 72), new(182, 72)), glass);
        canvas.Fill(Shapes.Polygon(new(122, 46), new(134, 46), new(116, 72), new(104, 72)), Color.White.WithAlpha(0.45f));
        canvas.Fill(Shapes.Segment(new(178, 74), new(178, 124), 2.5f), trim.WithAlpha(0.6f));
        canvas.Fill(Shapes.Segment(new(160, 86), new(172, 86), 3f), trim.WithAlpha(0.7f));
        // Twenty-four columns of 10 pixels span 40 to 280. Even columns have the dark square on
        // top at row 96, odd ones at row 101, and white takes the other place.
        for (var i = 0; i < 24; i++)
        {
            canvas.FillRect(40 + i * 10, 96 + (i % 2) * 5, 10, 5, trim);
            canvas.FillRect(40 + i * 10, 101 - (i % 2) * 5, 10, 5, Color.White);
        }
        canvas.Fill(Shapes.Box(new(160, 28), new(26, 9), 4), Color.FromHex("#FFF3B0"));
        canvas.Fill(Shapes.Box(new(160, 37), new(20, 2), 1), trim);
        canvas.Fill(Shapes.Box(new(295, 90), new(6, 7), 3), Color.FromHex("#FFF8D6"));
        canvas.Fill(Shapes.Box(new(24, 90), new(5, 7), 3), Color.FromHex("#D32F2F"));
        canvas.Fill(Shapes.Box(new(160, 126), new(136, 3), 2), trim.WithAlpha(0.55f));
        // Wheels come last so that they cover the sill strip, which crosses both arches.
        foreach (var wheel in new[] { rear, front })
        {
            canvas.Fill(Shapes.Circle(wheel, 22), Color.FromHex("#1C1C1E"));
            canvas.Fill(Shapes.Circle(wheel, 11), Color.FromHex("#C7CCD6"));
            canvas.Fill(Shapes.Circle(wheel, 4), Color.FromHex("#6B7280"));
        }
        return canvas.ToSprite("taxi-" + name.ToLowerInvariant());
    }
}
