/*
 * Generates simple solids in code, each call filling a fresh MeshBuilder and returning the mesh it
 * builds. Box faces go through Face, the cylinder and cone take their circles from Ring and close
 * flat ends with Cap, and the sphere and capsule only list latitude rows that LatLong turns into
 * triangles. The geosphere subdivides an icosahedron instead. Corners are listed counter-clockwise
 * as seen from outside, an order new shapes must keep to face the same way.
 */
using System.Numerics;

namespace CityFare.Platform.Rendering;

/// <summary>
/// Generated meshes centred on the origin with +Y up. Each face runs texture coordinates 0 … 1;
/// the plane repeats its texture <c>tiles</c> times along each side.
/// </summary>
public static class MeshPrimitives
{
    /// <summary>
    /// Each shared mesh is built at the first read of its property and then kept, so later readers
    /// get the same Mesh object; Lazy's default mode runs the factory once even when threads race
    /// for it.
    /// </summary>
    private static readonly Lazy<Mesh> UnitBox = new(() => Box(Vector3.One));
    private static readonly Lazy<Mesh> UnitSphere = new(() => Sphere(0.5f));
    private static readonly Lazy<Mesh> SmallUnitSphere = new(() => Sphere(0.5f, 8, 5));
    private static readonly Lazy<Mesh> UnitCylinder = new(() => Cylinder(0.5f, 1f));

    /// <summary>A shared 1 × 1 × 1 box; scale it with the transform.</summary>
    public static Mesh Cube => UnitBox.Value;

    /// <summary>A shared sphere of diameter 1.</summary>
    public static Mesh Ball => UnitSphere.Value;

    /// <summary>A shared sphere of diameter 1 with a tenth of <see cref="Ball"/>'s triangles, for pieces that stay a few centimetres to a hand across (lamp globes, caps).</summary>
    public static Mesh SmallBall => SmallUnitSphere.Value;

    /// <summary>A shared cylinder of diameter 1 and height 1.</summary>
    public static Mesh Tube => UnitCylinder.Value;

    /// <summary>
    /// Gives each face four vertices of its own, 24 in all, because the three faces meeting at a
    /// corner need different normals there.
    /// </summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new MeshBuilder();
        // Each face: outward normal, then the face's right and up as seen from outside (right × up = normal).
        Face(b, h, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(b, h, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(b, h, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(b, h, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(b, h, Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ);
        Face(b, h, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        return b.Build("Box");
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y.</summary>
    public static Mesh Plane(float width, float depth, float tiles = 1f)
    {
        var b = new MeshBuilder();
        var hw = width * 0.5f;
        var hd = depth * 0.5f;
        // Seen from above with −X to the right and +Z up, the corners run lower left, lower right,
        // upper right, upper left, the basis Box uses for its top face.
        var a = b.AddVertex(new(hw, 0, -hd), Vector3.UnitY, new(0, 0));
        var c1 = b.AddVertex(new(-hw, 0, -hd), Vector3.UnitY, new(tiles, 0));
        var c2 = b.AddVertex(new(-hw, 0, hd), Vector3.UnitY, new(tiles, tiles));
        var c3 = b.AddVertex(new(hw, 0, hd), Vector3.UnitY, new(0, tiles));
        b.AddQuad(a, c1, c2, c3);
        return b.Build("Plane");
    }

    /// <summary>An upright cylinder with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        // Fewer than three segments enclose no area, so smaller counts, zero and negatives
        // included, become 3.
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var hy = height * 0.5f;
        for (var i = 0; i < segments; i++)
        {
            var (p0, n0, u0) = Ring(i, segments, radius);
            var (p1, n1, u1) = Ring(i + 1, segments, radius);
            var bottom0 = b.AddVertex(p0 - new Vector3(0, hy, 0), n0, new(u0, 0));
            var top0 = b.AddVertex(p0 + new Vector3(0, hy, 0), n0, new(u0, 1));
            var top1 = b.AddVertex(p1 + new Vector3(0, hy, 0), n1, new(u1, 1));
            var bottom1 = b.AddVertex(p1 - new Vector3(0, hy, 0), n1, new(u1, 0));
            b.AddQuad(bottom0, top0, top1, bottom1);
        }
        Cap(b, radius, hy, segments, top: true);
        Cap(b, radius, -hy, segments, top: false);
        return b.Build("Cylinder");
    }

    /// <summary>An upright cone: base circle at −height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var hy = height * 0.5f;
        // The side runs along (−radius, height), and (height, radius) is at right angles to it, so
        // X is the outward and Y the upward part of the normal. Radius 1 and height 2 give about
        // (0.894, 0.447).
        var slope = Vector3.Normalize(new Vector3(height, radius, 0));
        for (var i = 0; i < segments; i++)
        {
            var (p0, _, u0) = Ring(i, segments, radius);
            var (p1, _, u1) = Ring(i + 1, segments, radius);
            // Doubling index and count gives the direction halfway across the segment: 7.5° for
            // the first of 24. The tip lies on the axis and has no outward direction of its own,
            // so each segment adds a tip vertex with this one.
            var (_, nm, _) = Ring(i * 2 + 1, segments * 2, radius);
            var b0 = b.AddVertex(p0 - new Vector3(0, hy, 0), SlopeNormal(p0, slope), new(u0, 0));
            var tip = b.AddVertex(new Vector3(0, hy, 0), SlopeNormal(nm, slope), new((u0 + u1) * 0.5f, 1));
            var b1 = b.AddVertex(p1 - new Vector3(0, hy, 0), SlopeNormal(p1, slope), new(u1, 0));
            b.AddTriangle(b0, tip, b1);
        }
        Cap(b, radius, -hy, segments, top: false);
        return b.Build("Cone");
    }

    /// <summary>
    /// Lists rows from the top pole (phi 0) to the bottom pole (phi π), with at least one row
    /// between them. The defaults give 24 × 30 = 720 triangles; 8 segments and 5 rings give 64.
    /// </summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        var lat = new List<(float Phi, float YOffset)>();
        rings = Math.Max(2, rings);
        for (var j = 0; j <= rings; j++)
        {
            lat.Add((MathF.PI * j / rings, 0f));
        }
        return LatLong(radius, Math.Max(3, segments), lat, "Sphere");
    }

    /// <summary>
    /// A sphere made by splitting each face of an icosahedron into four: 80 near-equal
    /// triangles, rounder in outline than a latitude–longitude sphere of as many, so it suits
    /// the many mid-sized round shapes (tree crowns) where triangles count.
    /// </summary>
    public static Mesh Geosphere(float radius)
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var corners = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var middles = new Dictionary<(int, int), int>();
        int Middle(int a, int b)
        {
            // Two triangles sharing an edge walk it in opposite directions, so the smaller index
            // goes first and both find the same middle. The 30 edges thus add 30 points to the 12
            // corners.
            var key = a < b ? (a, b) : (b, a);
            if (!middles.TryGetValue(key, out var m))
            {
                m = corners.Count;
                corners.Add((corners[a] + corners[b]) * 0.5f);
                middles[key] = m;
            }
            return m;
        }
        var triangles = new List<int>();
        for (var f = 0; f < faces.Length; f += 3)
        {
            var (a, b, c) = (faces[f], faces[f + 1], faces[f + 2]);
            var (ab, bc, ca) = (Middle(a, b), Middle(b, c), Middle(c, a));
            triangles.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
        }
        var builder = new MeshBuilder();
        foreach (var p in corners)
        {
            // Edge middles lie inside the sphere until normalised here. Vertices must be added in
            // the order of corners, since the triangle indices are positions in that list.
            var n = Vector3.Normalize(p);
            builder.AddVertex(n * radius, n, new(0.5f + MathF.Atan2(n.Z, n.X) / MathF.Tau, 0.5f + MathF.Asin(n.Y) / MathF.PI));
        }
        for (var i = 0; i < triangles.Count; i += 3)
        {
            builder.AddTriangle(triangles[i], triangles[i + 1], triangles[i + 2]);
        }
        return builder.Build("Geosphere");
    }

    /// <summary>An upright capsule of total <paramref name="height"/> (at least its diameter).</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int rings = 16)
    {
        // A height below the diameter leaves no straight part, and the shape becomes a sphere.
        var half = Math.Max(0f, height * 0.5f - radius);
        var hemi = Math.Max(1, rings / 2);
        var lat = new List<(float Phi, float YOffset)>();
        for (var j = 0; j <= hemi; j++)
        {
            lat.Add((MathF.PI * 0.5f * j / hemi, half));
        }
        // The equator is listed a second time, now shifted down; the band LatLong draws between
        // the two equator rows is the straight wall.
        for (var j = 0; j <= hemi; j++)
        {
            lat.Add((MathF.PI * 0.5f + MathF.PI * 0.5f * j / hemi, -half));
        }
        return LatLong(radius, Math.Max(3, segments), lat, "Capsule");
    }

    /// <summary>
    /// Joins neighbouring rows into bands. Rows must run from top to bottom, beginning and ending
    /// at a pole, because the first and last bands get only one triangle per segment.
    /// </summary>
    private static Mesh LatLong(float radius, int segments, List<(float Phi, float YOffset)> lat, string name)
    {
        var b = new MeshBuilder();
        var totalV = lat.Count - 1;
        var first = new int[lat.Count];
        for (var j = 0; j < lat.Count; j++)
        {
            var (phi, yOff) = lat[j];
            first[j] = b.VertexCount;
            // One vertex more than there are segments: the first and last share a place but carry
            // u = 1 and u = 0, so the texture does not run backwards across the seam.
            for (var i = 0; i <= segments; i++)
            {
                var theta = MathF.Tau * i / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                // Theta turns leftwards as seen from outside, so u falls as it grows. V follows
                // the row number, not the distance, so a capsule's wall takes one step of v
                // however long it is.
                b.AddVertex(n * radius + new Vector3(0, yOff, 0), n, new(1f - (float)i / segments, 1f - (float)j / totalV));
            }
        }
        for (var j = 0; j < lat.Count - 1; j++)
        {
            for (var i = 0; i < segments; i++)
            {
                var upper0 = first[j] + i;
                var upper1 = upper0 + 1;
                var lower0 = first[j + 1] + i;
                var lower1 = lower0 + 1;
                // Skip the triangles that collapse at the poles.
                if (j > 0)
                {
                    b.AddTriangle(lower0, upper0, upper1);
                }
                if (j < lat.Count - 2)
                {
                    b.AddTriangle(lower0, upper1, lower1);
                }
            }
        }
        return b.Build(name);
    }

    /// <summary>
    /// Multiplying the axis vectors by the half size picks out the extent along each. For size (2,
    /// 4, 6) the +X face has c = (1, 0, 0), r = (0, 0, −3), u = (0, 2, 0), and v0 = (1, −2, 3).
    /// </summary>
    private static void Face(MeshBuilder b, Vector3 half, Vector3 n, Vector3 right, Vector3 up)
    {
        var c = n * half;
        var r = right * half;
        var u = up * half;
        var v0 = b.AddVertex(c - r - u, n, new(0, 0));
        var v1 = b.AddVertex(c + r - u, n, new(1, 0));
        var v2 = b.AddVertex(c + r + u, n, new(1, 1));
        var v3 = b.AddVertex(c - r + u, n, new(0, 1));
        b.AddQuad(v0, v1, v2, v3);
    }

    /// <summary>
    /// Fans triangles around a centre vertex at height y. The rim gets new vertices because the
    /// flat normal differs from the side's, which keeps the edge sharp; the two windings make the
    /// cap face up or down.
    /// </summary>
    private static void Cap(MeshBuilder b, float radius, float y, int segments, bool top)
    {
        var n = top ? Vector3.UnitY : -Vector3.UnitY;
        var center = b.AddVertex(new(0, y, 0), n, new(0.5f, 0.5f));
        for (var i = 0; i < segments; i++)
        {
            var (p0, d0, _) = Ring(i, segments, radius);
            var (p1, d1, _) = Ring(i + 1, segments, radius);
            var a = b.AddVertex(p0 + new Vector3(0, y, 0), n, new(0.5f + d0.X * 0.5f, 0.5f + d0.Z * 0.5f));
            var c = b.AddVertex(p1 + new Vector3(0, y, 0), n, new(0.5f + d1.X * 0.5f, 0.5f + d1.Z * 0.5f));
            if (top)
            {
                b.AddTriangle(center, c, a);
            }
            else
            {
                b.AddTriangle(center, a, c);
            }
        }
    }

    /// <summary>
    /// Gives the point, outward direction and u at step i of a circle starting at +X and turning
    /// towards +Z: step 6 of 24 is +Z with u = 0.25. Callers pass i = segments for the closing
    /// edge, which yields u = 1 rather than 0.
    /// </summary>
    private static (Vector3 Point, Vector3 Direction, float U) Ring(int i, int segments, float radius)
    {
        var theta = MathF.Tau * i / segments;
        var d = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
        return (d * radius, d, (float)i / segments);
    }

    private static Vector3 SlopeNormal(Vector3 ringPoint, Vector3 slope)
    {
        // Only the horizontal direction counts, so points and unit directions both work; a zero
        // vector, as from a cone of radius 0, falls back to +X instead of normalising to NaN.
        var d = ringPoint.LengthSquared() > 0 ? Vector3.Normalize(new Vector3(ringPoint.X, 0, ringPoint.Z)) : Vector3.UnitX;
        return Vector3.Normalize(d * slope.X + Vector3.UnitY * slope.Y);
    }
}
