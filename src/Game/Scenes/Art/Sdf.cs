using System.Numerics;

namespace CityFare.Game.Scenes.Art;

/// <summary>A shape as a signed distance in pixels: negative inside, positive outside.</summary>
internal delegate float Sdf(Vector2 p);

/// <summary>Signed-distance shapes and their combinations, for drawing icons in code.</summary>
internal static class Shapes
{
    public static Sdf Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    /// <summary>A box of half-size <paramref name="half"/> with corners rounded by <paramref name="radius"/>.</summary>
    public static Sdf Box(Vector2 centre, Vector2 half, float radius = 0f) => p =>
    {
        var d = Vector2.Abs(p - centre) - half + new Vector2(radius);
        var outside = Vector2.Max(d, Vector2.Zero).Length();
        return outside + MathF.Min(MathF.Max(d.X, d.Y), 0f) - radius;
    };

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> with round ends, <paramref name="width"/> wide.</summary>
    public static Sdf Segment(Vector2 a, Vector2 b, float width) => p =>
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - width / 2f;
    };

    /// <summary>A ring of mid radius <paramref name="radius"/>, <paramref name="width"/> wide.</summary>
    public static Sdf Ring(Vector2 centre, float radius, float width) => p => MathF.Abs(Vector2.Distance(p, centre) - radius) - width / 2f;

    /// <summary>A closed polygon (any winding, simple or not, even-odd inside test).</summary>
    public static Sdf Polygon(params Vector2[] points) => p =>
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            var e = b - a;
            var w = p - a;
            var t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-6f), 0f, 1f);
            d = MathF.Min(d, Vector2.Distance(w, e * t));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * e.X)
            {
                inside = !inside;
            }
        }
        return inside ? -d : d;
    };

    /// <summary>A star with <paramref name="points"/> tips between an outer and an inner radius, one tip straight up.</summary>
    public static Sdf Star(Vector2 centre, float outer, float inner, int points = 5)
    {
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = -MathF.PI / 2f + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            corners[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return Polygon(corners);
    }

    public static Sdf Union(params Sdf[] parts) => p =>
    {
        var d = float.MaxValue;
        foreach (var s in parts)
        {
            d = MathF.Min(d, s(p));
        }
        return d;
    };

    /// <summary><paramref name="shape"/> with <paramref name="cut"/> taken out.</summary>
    public static Sdf Subtract(Sdf shape, Sdf cut) => p => MathF.Max(shape(p), -cut(p));

    public static Sdf Intersect(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));

    /// <summary>The shape grown (or shrunk, when negative) by <paramref name="amount"/> pixels.</summary>
    public static Sdf Grow(Sdf shape, float amount) => p => shape(p) - amount;
}
