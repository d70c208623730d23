using System.Numerics;
using CityFare.Game.Roads;
using CityFare.Platform.Rendering;

namespace CityFare.Game.Scenes.Art;

/// <summary>The corner map's picture of the road grid: light streets on a clear ground, north (+Z) up and +X to the left, as seen from above.</summary>
internal static class RoadMapArt
{
    public const int Size = 256;

    private static readonly Color Street = Color.FromHex("#7D93C2");
    private static readonly Color Kerb = Color.FromHex("#2A3B61");

    /// <summary>The grid of <paramref name="net"/> with <paramref name="margin"/> metres of ground beyond its outer roads.</summary>
    public static Sprite Roads(RoadNetwork net, float margin)
    {
        var canvas = new PixelCanvas(Size, Size);
        var span = (net.Roads - 1) * net.Pitch;
        var scale = Size / (span + 2f * margin);
        var half = net.RoadWidth / 2f * scale;
        var first = margin * scale;
        var last = Size - first;
        foreach (var (width, colour) in new[] { (half + 1.5f, Kerb), (half, Street) })
        {
            for (var i = 0; i < net.Roads; i++)
            {
                var at = first + i * net.Pitch * scale;
                var length = new Vector2((last - first) / 2f + width, width);
                var mid = (first + last) / 2f;
                // Each street visits only the pixels of its own strip.
                var (x0, x1) = ((int)(mid - length.X) - 1, (int)(mid + length.X) + 2);
                var (y0, y1) = ((int)(at - width) - 1, (int)(at + width) + 2);
                canvas.Fill(Shapes.Box(new Vector2(mid, at), length, width * 0.6f), colour, x0, y0, x1, y1);
                canvas.Fill(Shapes.Box(new Vector2(at, mid), new Vector2(length.Y, length.X), width * 0.6f), colour, y0, x0, y1, x1);
            }
        }
        return canvas.ToSprite("Road map");
    }
}
