using System.Drawing;
using System.Numerics;
using CityFare.Platform.UI;

namespace CityFare.Game.Tests.Menus;

/// <summary>The window sizes players use, and where the configured banner sits in each.</summary>
internal static class WindowSizes
{
    /// <summary>1280×720 first, then 4:3 small, full HD, 4:3 and a wide window.</summary>
    public static readonly TheoryData<int, int> All = new() { { 1280, 720 }, { 800, 600 }, { 1920, 1080 }, { 1024, 768 }, { 1600, 720 } };

    /// <summary>The configured banner, 320 × 50 units of the ads' own canvas at the bottom centre, with a little room around it.</summary>
    private static readonly Vector2 Banner = new(320f + 2 * 8f, 50f + 8f);

    /// <summary>The banner with its room, in window pixels.</summary>
    public static RectangleF BannerRect(int width, int height)
    {
        var scale = Canvas.ScaleWithScreen(new Vector2(width, height), Canvas.DefaultReferenceResolution, 0.5f);
        return new RectangleF((width - Banner.X * scale) / 2f, height - Banner.Y * scale, Banner.X * scale, Banner.Y * scale);
    }
}
