using System.Numerics;
using CityFare.Platform.Rendering;
using Raylib_cs;

namespace CityFare.Platform.Desktop.Rendering;

/// <summary>
/// Paints the sky behind the scene: a gradient from the zenith colour down to the horizon, then
/// into the fog colour below it, placed where the camera sees the horizon. Vertex-coloured
/// rectangles keep it nearly free on a software renderer.
/// </summary>
internal static class SkyPainter
{
    public static void Paint(LightingSettings l, Camera camera, int width, int height)
    {
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        // Where a point far away on the horizon, and one high above it, land on the screen.
        var horizon = camera.WorldToScreenPoint(eye + flat * 10000f, width, height).Y;
        var zenith = camera.WorldToScreenPoint(eye + flat * 10000f + Vector3.UnitY * 10000f, width, height).Y;
        if (!float.IsFinite(horizon) || !float.IsFinite(zenith))
        {
            Raylib.ClearBackground(ColorConvert.ToRaylib(l.SkyHorizonColor));
            return;
        }
        var top = ColorConvert.ToRaylib(l.SkyTopColor);
        var mid = ColorConvert.ToRaylib(l.SkyHorizonColor);
        var below = ColorConvert.ToRaylib(l.FogColor);
        var h = (int)MathF.Round(Math.Clamp(horizon, -1f, height + 1f));
        var z = (int)MathF.Round(Math.Clamp(zenith, -10f * height, h));
        if (z < h)
        {
            // Clip the gradient to the screen, with the colour the gradient has at the top edge.
            var start = Math.Max(z, 0);
            var t = h == z ? 1f : (start - z) / (float)(h - z);
            var atTop = ColorConvert.ToRaylib(Platform.Rendering.Color.Lerp(l.SkyTopColor, l.SkyHorizonColor, t));
            if (z > 0)
            {
                Raylib.DrawRectangle(0, 0, width, z, top);
            }
            Raylib.DrawRectangleGradientV(0, start, width, h - start, atTop, mid);
        }
        if (h < height)
        {
            var band = Math.Min(height - h, Math.Max(8, height / 12));
            Raylib.DrawRectangleGradientV(0, h, width, band, mid, below);
            Raylib.DrawRectangle(0, h + band, width, height - h - band, below);
        }
    }
}

internal static class ColorConvert
{
    public static Raylib_cs.Color ToRaylib(Platform.Rendering.Color c) =>
        new(Platform.Rendering.Color.ToByte(c.R), Platform.Rendering.Color.ToByte(c.G), Platform.Rendering.Color.ToByte(c.B), Platform.Rendering.Color.ToByte(c.A));
}
