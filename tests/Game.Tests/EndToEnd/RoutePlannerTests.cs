/*
 * Checks RoutePlanner on a bare road network, without a level or a car. Each test places a start
 * and a target by interpolating between crossings, passes a heading and a set of closed roads, and
 * inspects the points and cost of the planned route. The first point is the start, the last is the
 * target, and those between are crossings.
 */
using System.Numerics;
using CityFare.Game.Roads;
using CityFare.Platform.Hosting;

namespace CityFare.Game.Tests.EndToEnd;

public sealed class RoutePlannerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RoadNetwork _net;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own host and
    /// network, and Dispose ends them afterwards.
    /// </summary>
    public RoutePlannerTests() => _net = _host.Engine.CreateObject("roads").AddComponent<RoadNetwork>();

    public void Dispose() => _host.Dispose();

    private Vector3 Node(int x, int z) => _net.NodePosition(new GridNode(x, z));

    private static HashSet<RoadEdge> Closed(params (int Ax, int Az, int Bx, int Bz)[] edges) =>
        edges.Select(e => new RoadEdge(new GridNode(e.Ax, e.Az), new GridNode(e.Bx, e.Bz))).ToHashSet();

    [Fact]
    public void A_target_ahead_on_the_same_road_is_driven_to_directly()
    {
        var from = Vector3.Lerp(Node(2, 2), Node(2, 3), 0.2f);
        var to = Vector3.Lerp(Node(2, 2), Node(2, 3), 0.8f);

        var route = RoutePlanner.Plan(_net, from, Vector3.UnitZ, to, Closed())!;

        Assert.Equal(2, route.Points.Count);
        Assert.False(route.StartsBackwards);
        // From 0.2 to 0.8 of the road is 0.6 of its length, so the cost is a distance, compared to
        // three decimals.
        Assert.Equal(0.6f * _net.Pitch, route.Cost, 3);
    }

    [Fact]
    public void A_target_behind_is_reached_round_the_block_rather_than_by_turning_on_the_spot()
    {
        var from = Vector3.Lerp(Node(2, 2), Node(2, 3), 0.8f);
        var to = Vector3.Lerp(Node(2, 2), Node(2, 3), 0.2f);

        var route = RoutePlanner.Plan(_net, from, Vector3.UnitZ, to, Closed())!;

        Assert.False(route.StartsBackwards);
        // The shortest way round passes (2,3), two crossings on a neighbouring road and (2,2),
        // which makes six points with start and target.
        Assert.True(route.Points.Count >= 5, "drives on through the next crossing and comes round the block");
        Assert.Equal(Node(2, 3), route.Points[1]);
    }

    [Fact]
    public void Routes_keep_off_closed_roads_and_take_the_detour()
    {
        var from = Vector3.Lerp(Node(0, 0), Node(0, 1), 0.5f);
        var to = Vector3.Lerp(Node(0, 3), Node(0, 4), 0.5f);
        var closed = Closed((0, 2, 0, 3));

        var route = RoutePlanner.Plan(_net, from, Vector3.UnitZ, to, closed)!;

        // Leaves out the first and last legs, which join the start and the target to a crossing;
        // the legs checked run from crossing to crossing.
        for (var i = 1; i < route.Points.Count - 2; i++)
        {
            var a = route.Points[i];
            var b = route.Points[i + 1];
            Assert.False(IsOn(closed.Single(), a, b), $"leg {a} → {b} runs over the closed road");
        }
        // Getting past the closure on the next road over means driving from (1,2) to (1,3),
        // whether the route leaves the first road at (0,1) or (0,2).
        Assert.Contains(Node(1, 2), route.Points);
    }

    [Fact]
    public void A_target_cut_off_by_closures_has_no_route()
    {
        var from = Vector3.Lerp(Node(3, 3), Node(3, 4), 0.5f);
        var to = Vector3.Lerp(Node(0, 0), Node(1, 0), 0.5f);
        // The target's road (0,0)–(1,0) is open, but every other road at both of its ends is closed.
        var closed = Closed((0, 0, 0, 1), (1, 0, 2, 0), (1, 0, 1, 1));

        // An unreachable target gives null, not an empty route, which is why the other tests put !
        // on the result.
        Assert.Null(RoutePlanner.Plan(_net, from, Vector3.UnitZ, to, closed));
    }

    [Fact]
    public void Every_leg_of_a_route_follows_one_road()
    {
        var route = RoutePlanner.Plan(_net, Node(0, 0) + new Vector3(0, 0, 10), Vector3.UnitZ, Node(6, 6) - new Vector3(10, 0, 0), Closed())!;

        for (var i = 1; i < route.Points.Count - 1; i++)
        {
            var d = route.Points[i + 1] - route.Points[i];
            Assert.True(MathF.Abs(d.X) < 1e-3f || MathF.Abs(d.Z) < 1e-3f, $"leg {i} is not along a road: {d}");
        }
        var turns = 0;
        for (var i = 1; i < route.Points.Count - 1; i++)
        {
            var inDir = Vector3.Normalize(route.Points[i] - route.Points[i - 1]);
            var outDir = Vector3.Normalize(route.Points[i + 1] - route.Points[i]);
            // Going straight on gives a dot product near 1 and a right-angle corner gives 0, so
            // 0.9 separates them. Driving up to row 6 and then along it takes one turn, one fewer
            // than allowed.
            turns += Vector3.Dot(inDir, outDir) < 0.9f ? 1 : 0;
        }
        Assert.True(turns <= 2, $"a corner-to-corner drive needs at most two turns, took {turns}");
    }

    private bool IsOn(RoadEdge edge, Vector3 a, Vector3 b)
    {
        // Several roads meet at a leg's ends, so only its middle tells which road it runs on.
        var mid = (a + b) / 2f;
        var at = _net.Locate(mid);
        return at.Edge == edge && MathF.Abs(at.Lateral) < 0.5f;
    }
}
