using System.Drawing;
using System.Numerics;
using CityFare.Platform.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;
using UiColor = CityFare.Platform.Rendering.Color;

namespace CityFare.Platform.Desktop.UI;

/// <summary>The drawing primitives of the UI: rounded panels, soft shadows, outlines, filled pictures.</summary>
internal static class UiPainter
{
    private const int ShadowLayers = 4;

    public static RlColor ToRaylib(UiColor c) =>
        new(UiColor.ToByte(c.R), UiColor.ToByte(c.G), UiColor.ToByte(c.B), UiColor.ToByte(c.A));

    public static void Panel(RectangleF r, float radius, RlColor color)
    {
        if (r.Width <= 0f || r.Height <= 0f || color.A == 0)
        {
            return;
        }
        var rec = new RlRectangle(r.X, r.Y, r.Width, r.Height);
        if (radius < 0.5f)
        {
            Raylib.DrawRectangleRec(rec, color);
            return;
        }
        Raylib.DrawRectangleRounded(rec, Roundness(r, radius), 0, color);
    }

    /// <summary>A blurred copy of a rounded rectangle: stacked translucent layers growing across the blur width.</summary>
    public static void SoftShadow(RectangleF r, float radius, float blur, UiColor color)
    {
        if (blur < 1.5f)
        {
            Panel(r, radius, ToRaylib(color));
            return;
        }
        var layerAlpha = 1f - MathF.Pow(1f - Math.Clamp(color.A, 0f, 1f), 1f / ShadowLayers);
        var layerColor = ToRaylib(color.WithAlpha(layerAlpha));
        for (var i = 0; i < ShadowLayers; i++)
        {
            var grow = blur * ((i + 0.5f) / ShadowLayers - 0.5f);
            var layer = RectangleF.Inflate(r, grow, grow);
            Panel(layer, MathF.Max(0f, radius + grow), layerColor);
        }
    }

    public static void Outline(RectangleF r, float radius, float width, RlColor color)
    {
        if (r.Width <= 0f || r.Height <= 0f || width <= 0f || color.A == 0)
        {
            return;
        }
        Raylib.DrawRectangleRoundedLinesEx(new RlRectangle(r.X, r.Y, r.Width, r.Height), Roundness(r, radius), 0, width, color);
    }

    /// <summary>The part of a rectangle a linear fill shows, and the same fraction of a source region.</summary>
    public static (RectangleF Dest, RectangleF Source) LinearFill(RectangleF dest, RectangleF source, UiFillMethod method, UiFillOrigin origin, float amount)
    {
        if (method == UiFillMethod.Horizontal)
        {
            var w = dest.Width * amount;
            var sw = source.Width * amount;
            return origin == UiFillOrigin.Right
                ? (new RectangleF(dest.Right - w, dest.Y, w, dest.Height), new RectangleF(source.Right - sw, source.Y, sw, source.Height))
                : (new RectangleF(dest.X, dest.Y, w, dest.Height), new RectangleF(source.X, source.Y, sw, source.Height));
        }
        var h = dest.Height * amount;
        var sh = source.Height * amount;
        // Screen and texture rows both run downwards: filling from the bottom keeps the lower part.
        return origin == UiFillOrigin.Top
            ? (new RectangleF(dest.X, dest.Y, dest.Width, h), new RectangleF(source.X, source.Y, source.Width, sh))
            : (new RectangleF(dest.X, dest.Bottom - h, dest.Width, h), new RectangleF(source.X, source.Bottom - sh, source.Width, sh));
    }

    /// <summary>
    /// A pie of a rectangle from the middle of the origin edge, <paramref name="amount"/> of a full
    /// turn, with texture coordinates <paramref name="uv"/> spread over the rectangle.
    /// </summary>
    public static void RadialFill(RectangleF r, RectangleF uv, uint textureId, UiFillOrigin origin, bool clockwise, float amount, RlColor color)
    {
        if (amount <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }
        Span<float> angles = stackalloc float[8];
        var start = origin switch
        {
            UiFillOrigin.Right => 0f,
            UiFillOrigin.Bottom => MathF.PI / 2f,
            UiFillOrigin.Left => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        var sweep = MathF.Min(amount, 1f) * 2f * MathF.PI * (clockwise ? 1f : -1f);
        var count = 0;
        angles[count++] = start;
        // Every corner the sweep passes becomes a vertex, so the pie keeps the rectangle's edges.
        Span<float> corners = stackalloc float[4];
        var hw = r.Width / 2f;
        var hh = r.Height / 2f;
        corners[0] = MathF.Atan2(-hh, hw);
        corners[1] = MathF.Atan2(hh, hw);
        corners[2] = MathF.Atan2(hh, -hw);
        corners[3] = MathF.Atan2(-hh, -hw);
        SortCornersAlongSweep(corners, start, clockwise);
        foreach (var corner in corners)
        {
            var along = SweepDistance(start, corner, clockwise);
            if (along > 1e-4f && along < MathF.Abs(sweep) - 1e-4f)
            {
                angles[count++] = corner;
            }
        }
        angles[count++] = start + sweep;

        var centre = new Vector2(r.X + hw, r.Y + hh);
        // Each slice is a quad with its last corner doubled, so the pie joins the same batch as
        // the panels and pictures around it instead of starting a draw call of its own.
        Rlgl.CheckRenderBatchLimit(4 * (count - 1));
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i + 1 < count; i++)
        {
            var a = EdgePoint(centre, hw, hh, angles[i]);
            var b = EdgePoint(centre, hw, hh, angles[i + 1]);
            // Screen y runs down: raylib wants the cross product of the edges negative.
            var cross = (a.X - centre.X) * (b.Y - centre.Y) - (a.Y - centre.Y) * (b.X - centre.X);
            var (first, second) = cross < 0f ? (a, b) : (b, a);
            Vertex(centre, r, uv);
            Vertex(first, r, uv);
            Vertex(second, r, uv);
            Vertex(second, r, uv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static float Roundness(RectangleF r, float radius) =>
        Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);

    private static Vector2 EdgePoint(Vector2 centre, float hw, float hh, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return centre + d * MathF.Min(tx, ty);
    }

    private static void Vertex(Vector2 p, RectangleF r, RectangleF uv)
    {
        Rlgl.TexCoord2f(uv.X + (p.X - r.X) / r.Width * uv.Width, uv.Y + (p.Y - r.Y) / r.Height * uv.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static float SweepDistance(float start, float angle, bool clockwise)
    {
        var d = clockwise ? angle - start : start - angle;
        d %= 2f * MathF.PI;
        return d < 0f ? d + 2f * MathF.PI : d;
    }

    private static void SortCornersAlongSweep(Span<float> corners, float start, bool clockwise)
    {
        for (var i = 1; i < corners.Length; i++)
        {
            var c = corners[i];
            var j = i - 1;
            while (j >= 0 && SweepDistance(start, corners[j], clockwise) > SweepDistance(start, c, clockwise))
            {
                corners[j + 1] = corners[j];
                j--;
            }
            corners[j + 1] = c;
        }
    }
}
