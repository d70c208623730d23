using System.Numerics;
using CityFare.Platform.Engine;

namespace CityFare.Game.Roads;

/// <summary>A crossing of the road grid, by column (x) and row (z).</summary>
public readonly record struct GridNode(int X, int Z);

/// <summary>A road between two neighbouring crossings; <see cref="A"/> is always the lower one.</summary>
public readonly record struct RoadEdge
{
    public RoadEdge(GridNode a, GridNode b)
    {
        var aFirst = a.X < b.X || a.X == b.X && a.Z < b.Z;
        A = aFirst ? a : b;
        B = aFirst ? b : a;
    }

    public GridNode A { get; }

    public GridNode B { get; }

    public bool RunsAlongX => A.Z == B.Z;

    public GridNode Other(GridNode n) => n == A ? B : A;
}

/// <summary>A point on a road: the edge and how far along it, 0 at <see cref="RoadEdge.A"/>, 1 at B.</summary>
public readonly record struct RoadPoint(RoadEdge Edge, float T, float Lateral);

/// <summary>
/// The city's square road grid: straight two-lane roads along X and Z meeting at crossings.
/// Level content and the autopilot place and find things on it.
/// </summary>
public sealed class RoadNetwork : Component
{
    /// <summary>Roads per axis; there are one fewer blocks per axis.</summary>
    public int Roads { get; set; } = 7;

    /// <summary>Distance between neighbouring road centre lines.</summary>
    public float Pitch { get; set; } = 50f;

    /// <summary>World position of crossing (0, 0).</summary>
    public Vector2 Origin { get; set; } = new(-150f, -150f);

    /// <summary>Kerb to kerb: two driving lanes and a parking strip on each side.</summary>
    public float RoadWidth { get; set; } = 12f;

    public float LaneWidth { get; set; } = 3.5f;

    public float HalfRoad => RoadWidth / 2f;

    public Vector3 NodePosition(GridNode n) => new(Origin.X + n.X * Pitch, 0f, Origin.Y + n.Z * Pitch);

    public bool Contains(GridNode n) => n.X >= 0 && n.Z >= 0 && n.X < Roads && n.Z < Roads;

    public Vector3 PointOn(RoadEdge e, float t)
    {
        var a = NodePosition(e.A);
        return a + (NodePosition(e.B) - a) * t;
    }

    /// <summary>Unit direction from A to B.</summary>
    public static Vector3 Direction(RoadEdge e) => e.RunsAlongX ? Vector3.UnitX : Vector3.UnitZ;

    public IEnumerable<GridNode> Neighbours(GridNode n)
    {
        GridNode[] around = [new(n.X + 1, n.Z), new(n.X - 1, n.Z), new(n.X, n.Z + 1), new(n.X, n.Z - 1)];
        foreach (var m in around)
        {
            if (Contains(m))
            {
                yield return m;
            }
        }
    }

    public IEnumerable<RoadEdge> Edges()
    {
        for (var x = 0; x < Roads; x++)
        {
            for (var z = 0; z < Roads; z++)
            {
                if (x + 1 < Roads)
                {
                    yield return new RoadEdge(new(x, z), new(x + 1, z));
                }
                if (z + 1 < Roads)
                {
                    yield return new RoadEdge(new(x, z), new(x, z + 1));
                }
            }
        }
    }

    /// <summary>The nearest point on a road centre line to <paramref name="p"/>, with the signed distance from that line (see <see cref="Lateral"/>).</summary>
    public RoadPoint Locate(Vector3 p)
    {
        var fx = Math.Clamp((p.X - Origin.X) / Pitch, 0f, Roads - 1);
        var fz = Math.Clamp((p.Z - Origin.Y) / Pitch, 0f, Roads - 1);
        var nearX = (int)MathF.Round(fx);
        var nearZ = (int)MathF.Round(fz);
        // Either on the road along X at row nearZ, or on the road along Z at column nearX.
        var alongX = Segment(p, fx, nearZ, alongX: true);
        var alongZ = Segment(p, fz, nearX, alongX: false);
        return MathF.Abs(alongX.Lateral) <= MathF.Abs(alongZ.Lateral) ? alongX : alongZ;
    }

    /// <summary>Signed distance of <paramref name="p"/> from the centre line of <paramref name="e"/>: positive on the right when facing from A to B.</summary>
    public float Lateral(RoadEdge e, Vector3 p)
    {
        var right = RightOf(Direction(e));
        return Vector3.Dot(p - NodePosition(e.A), right);
    }

    /// <summary>The right-hand side of a horizontal direction (+Z forward has −X on its right).</summary>
    public static Vector3 RightOf(Vector3 direction) => Vector3.Normalize(Vector3.Cross(direction, Vector3.UnitY));

    private RoadPoint Segment(Vector3 p, float along, int line, bool alongX)
    {
        var lower = Math.Clamp((int)MathF.Floor(along), 0, Roads - 2);
        var a = alongX ? new GridNode(lower, line) : new GridNode(line, lower);
        var b = alongX ? new GridNode(lower + 1, line) : new GridNode(line, lower + 1);
        var edge = new RoadEdge(a, b);
        var t = Math.Clamp(along - lower, 0f, 1f);
        return new RoadPoint(edge, t, Lateral(edge, p));
    }
}
