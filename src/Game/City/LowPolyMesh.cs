using System.Numerics;
using CityFare.Platform.Rendering;

namespace CityFare.Game.City;

/// <summary>
/// Builds one flat-shaded, vertex-coloured low-poly mesh from convex pieces: chamfered blocks
/// (with a narrower top for cabins and signs), beams between two points, arches and flat quads.
/// Every face gets its own vertices and its own normal, so edges stay crisp.
/// </summary>
internal sealed class LowPolyMesh
{
    private readonly MeshBuilder _builder = new();

    /// <summary>
    /// How bright faces looking straight up are drawn, as a share of their colour (faces in
    /// between are shaded in between): the sun and sky light tops far more than flanks.
    /// </summary>
    public float TopShade { get; init; } = 1f;

    /// <summary>
    /// A box from <paramref name="min"/> to <paramref name="max"/> with its edges cut off by
    /// <paramref name="bevel"/>; its top is drawn in by <paramref name="insetX"/> on both sides,
    /// <paramref name="insetFront"/> at +Z and <paramref name="insetBack"/> at −Z, the sides slanting to it.
    /// </summary>
    public void Block(Color color, Vector3 min, Vector3 max, float bevel, float insetX = 0f, float insetFront = 0f, float insetBack = 0f)
    {
        var h = (max - min) / 2f;
        var c = (min + max) / 2f;
        var b = MathF.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.9f);
        Vector3 Point(int axis, int sx, int sy, int sz)
        {
            var s = new Vector3(sx, sy, sz);
            var inner = h - new Vector3(b);
            var p = c + (s * inner);
            p = axis switch
            {
                0 => p with { X = c.X + (sx * h.X) },
                1 => p with { Y = c.Y + (sy * h.Y) },
                _ => p with { Z = c.Z + (sz * h.Z) },
            };
            // Draw the top in: the higher the point, the more.
            var t = (p.Y - min.Y) / (max.Y - min.Y);
            var x = c.X + ((p.X - c.X) * (1f - (t * insetX / h.X)));
            var zLow = min.Z + (insetBack * t);
            var zHigh = max.Z - (insetFront * t);
            var z = zLow + ((p.Z - min.Z) / (max.Z - min.Z) * (zHigh - zLow));
            return new Vector3(x, p.Y, z);
        }

        Span<Vector3> quad = stackalloc Vector3[4];
        Span<Vector3> tri = stackalloc Vector3[3];
        int[] signs = [-1, 1];
        foreach (var s in signs)
        {
            // The six faces.
            Face(quad, Point(0, s, -1, -1), Point(0, s, 1, -1), Point(0, s, 1, 1), Point(0, s, -1, 1), c, color);
            Face(quad, Point(1, -1, s, -1), Point(1, 1, s, -1), Point(1, 1, s, 1), Point(1, -1, s, 1), c, color);
            Face(quad, Point(2, -1, -1, s), Point(2, 1, -1, s), Point(2, 1, 1, s), Point(2, -1, 1, s), c, color);
            foreach (var r in signs)
            {
                // The twelve cut edges: X-Y edges run along Z, X-Z along Y, Y-Z along X.
                Face(quad, Point(0, s, r, -1), Point(0, s, r, 1), Point(1, s, r, 1), Point(1, s, r, -1), c, color);
                Face(quad, Point(0, s, -1, r), Point(0, s, 1, r), Point(2, s, 1, r), Point(2, s, -1, r), c, color);
                Face(quad, Point(1, -1, s, r), Point(1, 1, s, r), Point(2, 1, s, r), Point(2, -1, s, r), c, color);
                foreach (var q in signs)
                {
                    // The eight corners.
                    tri[0] = Point(0, s, r, q);
                    tri[1] = Point(1, s, r, q);
                    tri[2] = Point(2, s, r, q);
                    Polygon(tri, tri[0] - c, color);
                }
            }
        }
    }

    /// <summary>A square-section bar of <paramref name="thickness"/> from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void Beam(Color color, Vector3 a, Vector3 b, float thickness)
    {
        var along = Vector3.Normalize(b - a);
        var side = Vector3.Cross(along, MathF.Abs(along.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY);
        side = Vector3.Normalize(side) * (thickness / 2f);
        var up = Vector3.Normalize(Vector3.Cross(side, along)) * (thickness / 2f);
        var centre = (a + b) / 2f;
        Span<Vector3> quad = stackalloc Vector3[4];
        foreach (var (u, v) in new[] { (side, up), (up, -side), (-side, -up), (-up, side) })
        {
            Face(quad, a + u - v, b + u - v, b + u + v, a + u + v, centre, color);
        }
        Face(quad, a + side + up, a - side + up, a - side - up, a + side - up, b, color);
        Face(quad, b + side + up, b - side + up, b - side - up, b + side - up, a, color);
    }

    /// <summary>
    /// The upper half of a ring round the axle at <paramref name="centre"/> (running along X),
    /// from <paramref name="x0"/> to <paramref name="x1"/>: a wheel arch's flare.
    /// </summary>
    public void Arch(Color color, Vector3 centre, float x0, float x1, float innerRadius, float outerRadius, int segments)
    {
        Span<Vector3> quad = stackalloc Vector3[4];
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.PI * i / segments;
            var a1 = MathF.PI * (i + 1) / segments;
            Vector3 At(float angle, float radius, float x) => new(x, centre.Y + (MathF.Sin(angle) * radius), centre.Z + (MathF.Cos(angle) * radius));
            var mid = At((a0 + a1) / 2f, (innerRadius + outerRadius) / 2f, (x0 + x1) / 2f);
            Face(quad, At(a0, outerRadius, x0), At(a1, outerRadius, x0), At(a1, outerRadius, x1), At(a0, outerRadius, x1), mid, color);
            Face(quad, At(a0, innerRadius, x0), At(a1, innerRadius, x0), At(a1, innerRadius, x1), At(a0, innerRadius, x1), mid, color);
            Face(quad, At(a0, innerRadius, x0), At(a1, innerRadius, x0), At(a1, outerRadius, x0), At(a0, outerRadius, x0), mid, color);
            Face(quad, At(a0, innerRadius, x1), At(a1, innerRadius, x1), At(a1, outerRadius, x1), At(a0, outerRadius, x1), mid, color);
        }
    }

    /// <summary>A flat rectangle with corners centre ± right ± up, facing right × up.</summary>
    public void Quad(Color color, Vector3 centre, Vector3 right, Vector3 up)
    {
        Span<Vector3> quad = stackalloc Vector3[4];
        Face(quad, centre - right - up, centre + right - up, centre + right + up, centre - right + up, centre - Vector3.Cross(right, up), color);
    }

    /// <summary>An existing mesh, placed and coloured.</summary>
    public void Mesh(Color color, Mesh mesh, Matrix4x4 place)
    {
        var first = _builder.VertexCount;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            _builder.AddVertex(Vector3.Transform(mesh.Positions[i], place), Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], place)), mesh.Uvs[i], color);
        }
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            _builder.AddTriangle(first + mesh.Indices[i], first + mesh.Indices[i + 1], first + mesh.Indices[i + 2]);
        }
    }

    public Mesh Build(string name) => _builder.Build(name);

    private void Face(Span<Vector3> quad, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Color color)
    {
        quad[0] = a;
        quad[1] = b;
        quad[2] = c;
        quad[3] = d;
        Polygon(quad, ((a + b + c + d) / 4f) - inside, color);
    }

    /// <summary>A flat convex polygon, wound to face <paramref name="outward"/>; faces squashed to nothing are left out.</summary>
    private void Polygon(Span<Vector3> points, Vector3 outward, Color color)
    {
        var normal = Vector3.Zero;
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % points.Length];
            normal += new Vector3((p.Y - q.Y) * (p.Z + q.Z), (p.Z - q.Z) * (p.X + q.X), (p.X - q.X) * (p.Y + q.Y));
        }
        if (normal.LengthSquared() < 1e-12f)
        {
            return;
        }
        var flip = Vector3.Dot(normal, outward) < 0f;
        normal = Vector3.Normalize(flip ? -normal : normal);
        var first = _builder.VertexCount;
        var shade = 1f + ((TopShade - 1f) * MathF.Max(0f, normal.Y));
        var shaded = new Color(color.R * shade, color.G * shade, color.B * shade, color.A);
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[flip ? points.Length - 1 - i : i];
            _builder.AddVertex(p, normal, new Vector2(p.X + p.Z, p.Y), shaded);
        }
        for (var i = 1; i + 1 < points.Length; i++)
        {
            _builder.AddTriangle(first, first + i, first + i + 1);
        }
    }
}
