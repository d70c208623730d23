using System.Numerics;
using CityFare.Platform.Rendering;
using Raylib_cs;

namespace CityFare.Platform.Desktop.Rendering;

/// <summary>
/// Paints the sky over a view cleared to the fog colour: a gradient from the zenith colour down
/// to the horizon, then into the fog colour just below it, placed where the camera sees the
/// horizon. The bands lie on the far plane and are depth tested, so after the opaque pass they
/// only fill the pixels nothing covers, with a program that only passes the vertex colours on:
/// on a software renderer that saves most of a full-screen fill and a texture read per pixel.
/// </summary>
internal sealed class SkyPainter
{
    /// <summary>Depth of the screen-space orthographic view that lands exactly on the far plane.</summary>
    private const float FarPlane = -1f;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private Shader _shader;

    public void Load() => _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);

    public void Unload()
    {
        if (_shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault())
        {
            Raylib.UnloadShader(_shader);
        }
        _shader = default;
    }

    /// <summary>Call outside 3D mode, after the opaque geometry is drawn, over a view cleared to <see cref="LightingSettings.FogColor"/>.</summary>
    public void Paint(LightingSettings l, Camera camera, int width, int height)
    {
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        // Where a point far away on the horizon, and one high above it, land on the screen.
        var horizon = camera.WorldToScreenPoint(eye + flat * 10000f, width, height).Y;
        var zenith = camera.WorldToScreenPoint(eye + flat * 10000f + Vector3.UnitY * 10000f, width, height).Y;
        var top = l.SkyTopColor;
        var mid = l.SkyHorizonColor;
        var below = l.FogColor;

        // A program that did not compile (no locations) leaves the sky to Raylib's default one.
        var custom = Raylib.IsShaderValid(_shader);
        if (custom)
        {
            Raylib.BeginShaderMode(_shader);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        if (!float.IsFinite(horizon) || !float.IsFinite(zenith))
        {
            Band(width, 0, height, mid, mid);
        }
        else
        {
            var h = (int)MathF.Round(Math.Clamp(horizon, -1f, height + 1f));
            var z = (int)MathF.Round(Math.Clamp(zenith, -10f * height, h));
            if (z < h)
            {
                // Clip the gradient to the screen, with the colour the gradient has at the top edge.
                var start = Math.Max(z, 0);
                var t = h == z ? 1f : (start - z) / (float)(h - z);
                Band(width, 0, z, top, top);
                Band(width, start, h, Platform.Rendering.Color.Lerp(top, mid, t), mid);
            }
            if (h < height)
            {
                var band = Math.Min(height - h, Math.Max(8, height / 12));
                Band(width, h, h + band, mid, below);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        if (custom)
        {
            Raylib.EndShaderMode();
        }
    }

    /// <summary>A full-width band from <paramref name="y0"/> down to <paramref name="y1"/>, shaded from one colour to the other.</summary>
    private static void Band(int width, int y0, int y1, Platform.Rendering.Color upper, Platform.Rendering.Color lower)
    {
        if (y1 <= y0)
        {
            return;
        }
        var a = ColorConvert.ToRaylib(upper);
        var b = ColorConvert.ToRaylib(lower);
        Rlgl.Color4ub(a.R, a.G, a.B, a.A);
        Rlgl.Vertex3f(0, y0, FarPlane);
        Rlgl.Color4ub(b.R, b.G, b.B, b.A);
        Rlgl.Vertex3f(0, y1, FarPlane);
        Rlgl.Vertex3f(width, y1, FarPlane);
        Rlgl.Color4ub(a.R, a.G, a.B, a.A);
        Rlgl.Vertex3f(width, y0, FarPlane);
    }
}

internal static class ColorConvert
{
    public static Raylib_cs.Color ToRaylib(Platform.Rendering.Color c) =>
        new(Platform.Rendering.Color.ToByte(c.R), Platform.Rendering.Color.ToByte(c.G), Platform.Rendering.Color.ToByte(c.B), Platform.Rendering.Color.ToByte(c.A));
}
