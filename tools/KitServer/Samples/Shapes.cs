/*
 * Describes shapes as signed distance functions, which Canvas.Fill samples at pixel centres.
 * Circle, RoundedBox and Polygon work the distance out from geometry, while Union, Cutout,
 * Intersection, Rounded and Offset wrap other shapes and adjust the point or the result, so shapes
 * can be nested. Bounds has to follow each change to the distance, because Fill visits only the
 * pixels within the grown box and a box that is too small would cut the shape off.
 */
namespace CityFare.KitServer.Samples;

/// <summary>A filled shape given by its signed distance in pixels: negative inside, positive outside.</summary>
internal interface IShape
{
    float Distance(float x, float y);

    /// <summary>A box that holds every inside point, so painting can skip the rest of the canvas.</summary>
    Bounds Bounds { get; }
}

internal readonly record struct Bounds(float Left, float Top, float Right, float Bottom)
{
    public Bounds Grow(float by) => new(Left - by, Top - by, Right + by, Bottom + by);

    public Bounds Shift(float dx, float dy) => new(Left + dx, Top + dy, Right + dx, Bottom + dy);

    public Bounds Join(Bounds other) =>
        new(MathF.Min(Left, other.Left), MathF.Min(Top, other.Top), MathF.Max(Right, other.Right), MathF.Max(Bottom, other.Bottom));

    public Bounds Meet(Bounds other) =>
        new(MathF.Max(Left, other.Left), MathF.Max(Top, other.Top), MathF.Min(Right, other.Right), MathF.Min(Bottom, other.Bottom));
}

internal sealed record Circle(float CenterX, float CenterY, float Radius) : IShape
{
    public Bounds Bounds => new(CenterX - Radius, CenterY - Radius, CenterX + Radius, CenterY + Radius);

    public float Distance(float x, float y) => MathF.Sqrt(Square(x - CenterX) + Square(y - CenterY)) - Radius;

    private static float Square(float v) => v * v;
}

internal sealed record RoundedBox(float Left, float Top, float Right, float Bottom, float Radius) : IShape
{
    public Bounds Bounds => new(Left, Top, Right, Bottom);

    public float Distance(float x, float y)
    {
        // Folds the point into one quadrant and measures from the centre of the corner arc. For a
        // box from 0 to 10 with radius 2, x = 9 gives 4 - 5 + 2 = 1, which is past the arc's
        // centre.
        float qx = MathF.Abs(x - ((Left + Right) / 2f)) - ((Right - Left) / 2f) + Radius;
        float qy = MathF.Abs(y - ((Top + Bottom) / 2f)) - ((Bottom - Top) / 2f) + Radius;
        float outside = MathF.Sqrt((MathF.Max(qx, 0f) * MathF.Max(qx, 0f)) + (MathF.Max(qy, 0f) * MathF.Max(qy, 0f)));
        // When both q values are negative the first term is 0, and the larger q gives the distance
        // to the nearest side.
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - Radius;
    }
}

/// <summary>Any simple polygon, convex or not: distance to the nearest edge, inside by the crossing rule.</summary>
internal sealed class Polygon(IReadOnlyList<(float X, float Y)> points) : IShape
{
    /// <summary>
    /// Computed once at construction. Min and Max throw on an empty list, so at least one point is
    /// needed.
    /// </summary>
    public Bounds Bounds { get; } = new(points.Min(p => p.X), points.Min(p => p.Y), points.Max(p => p.X), points.Max(p => p.Y));

    /// <summary>
    /// Outer and inner corners alternate: 5 tips give 10 points 36 degrees apart, with the even
    /// ones on the outer radius.
    /// </summary>
    public static Polygon Star(float centerX, float centerY, float outerRadius, float innerRadius, int tips) =>
        new([.. Enumerable.Range(0, tips * 2).Select(i => OnCircle(centerX, centerY, i % 2 == 0 ? outerRadius : innerRadius, i * MathF.PI / tips))]);

    public static Polygon Regular(float centerX, float centerY, float radius, int corners) =>
        new([.. Enumerable.Range(0, corners).Select(i => OnCircle(centerX, centerY, radius, i * 2f * MathF.PI / corners))]);

    public static Polygon Scaled(float left, float top, float size, params (float X, float Y)[] unitPoints) =>
        new([.. unitPoints.Select(p => (left + (p.X * size), top + (p.Y * size)))]);

    public float Distance(float x, float y)
    {
        float nearest = float.MaxValue;
        bool inside = false;
        // j trails i and starts at the last point, so the edge that closes the polygon is
        // included.
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            (float ax, float ay) = points[j];
            (float bx, float by) = points[i];
            float ex = bx - ax, ey = by - ay, wx = x - ax, wy = y - ay;
            // The position of the nearest point along the edge, clamped so that it stays between
            // the two ends.
            float t = Math.Clamp(((wx * ex) + (wy * ey)) / ((ex * ex) + (ey * ey)), 0f, 1f);
            float dx = wx - (ex * t), dy = wy - (ey * t);
            nearest = MathF.Min(nearest, (dx * dx) + (dy * dy));
            // Counts the edges crossed by a ray to the right; an odd count means inside.
            // Horizontal edges fail the first test, so ey is not zero in the division.
            if ((ay > y) != (by > y) && x < ax + ((y - ay) * ex / ey))
            {
                inside = !inside;
            }
        }

        float distance = MathF.Sqrt(nearest);
        return inside ? -distance : distance;
    }

    // Starts at the top so stars and polygons stand upright.
    private static (float X, float Y) OnCircle(float centerX, float centerY, float radius, float angle) =>
        (centerX + (radius * MathF.Sin(angle)), centerY - (radius * MathF.Cos(angle)));
}

internal sealed record Union(IShape First, IShape Second) : IShape
{
    public Bounds Bounds => First.Bounds.Join(Second.Bounds);

    public float Distance(float x, float y) => MathF.Min(First.Distance(x, y), Second.Distance(x, y));
}

internal sealed record Cutout(IShape Shape, IShape Hole) : IShape
{
    public Bounds Bounds => Shape.Bounds;

    /// <summary>
    /// Negating the hole's distance swaps its inside and outside: a point 3 pixels deep in both
    /// gives max(-3, 3) = 3, so it is outside.
    /// </summary>
    public float Distance(float x, float y) => MathF.Max(Shape.Distance(x, y), -Hole.Distance(x, y));
}

internal sealed record Intersection(IShape First, IShape Second) : IShape
{
    /// <summary>
    /// Shapes that lie far apart give a Left above Right, and Fill's loops then run zero times.
    /// </summary>
    public Bounds Bounds => First.Bounds.Meet(Second.Bounds);

    public float Distance(float x, float y) => MathF.Max(First.Distance(x, y), Second.Distance(x, y));
}

/// <summary>The shape grown by <paramref name="Radius"/> pixels, which rounds its corners.</summary>
internal sealed record Rounded(IShape Shape, float Radius) : IShape
{
    public Bounds Bounds => Shape.Bounds.Grow(Radius);

    /// <summary>
    /// Lowering the distance moves the zero line outward by Radius, which is why Bounds grows by
    /// the same amount.
    /// </summary>
    public float Distance(float x, float y) => Shape.Distance(x, y) - Radius;
}

/// <summary>The shape moved by an offset, for drop shadows.</summary>
internal sealed record Offset(IShape Shape, float Dx, float Dy) : IShape
{
    public Bounds Bounds => Shape.Bounds.Shift(Dx, Dy);

    /// <summary>
    /// Moves the queried point the opposite way, which has the effect of moving the shape by (Dx,
    /// Dy).
    /// </summary>
    public float Distance(float x, float y) => Shape.Distance(x - Dx, y - Dy);
}
