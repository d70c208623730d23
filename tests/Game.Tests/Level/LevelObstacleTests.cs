using System.Numerics;
using CityFare.Game.LevelContent;
using CityFare.Game.Roads;
using CityFare.Platform.Hosting;

namespace CityFare.Game.Tests.Level;

/// <summary>
/// Where the levels' obstacles stand against the ways the guide leads a first tour along (start,
/// pick-up, drop-off, stand, for every passenger slot that can come up first): none just round a
/// turn the pointer leads into, none on or beside the way in a level's first 15 s, and none near
/// the way at all in the first level of a mode.
/// </summary>
public sealed class LevelObstacleTests : IDisposable
{
    /// <summary>An obstacle this near the way's line is on it or beside it: on the road or its kerb.</summary>
    private const float Beside = 8f;

    private readonly HeadlessHost _host = new();
    private readonly RoadNetwork _net;

    public LevelObstacleTests() => _net = _host.Engine.CreateObject("Roads").AddComponent<RoadNetwork>();

    public void Dispose() => _host.Dispose();

    public static TheoryData<int, int> Levels()
    {
        var data = new TheoryData<int, int>();
        foreach (var mode in new[] { LevelCatalog.TaxiMode, LevelCatalog.RushMode })
        {
            for (var level = 0; level < LevelCatalog.ForMode(mode).Count; level++)
            {
                data.Add(mode, level);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_obstacle_stands_within_25_m_after_a_turn_the_pointer_leads_into(int mode, int level)
    {
        var plan = LevelCatalog.ForMode(mode)[level];
        foreach (var leg in Legs(plan))
        {
            foreach (var turn in LevelRoutes.TurnIndices(leg))
            {
                var corner = leg.Points[turn];
                var stretch = new[] { corner, corner + Vector3.Normalize(leg.Points[turn + 1] - corner) * MathF.Min(25f, Vector3.Distance(corner, leg.Points[turn + 1])) };
                foreach (var obstacle in RoutePlacement.Obstacles(plan, _net))
                {
                    var d = Clearance(obstacle, stretch);
                    Assert.True(d > _net.HalfRoad - 1f, $"level {level + 1}: {obstacle.Kind} at {obstacle.At} stands {d:0.0} m from the road out of the turn at {corner}");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Nothing_stands_on_or_beside_the_way_in_the_first_15_seconds(int mode, int level)
    {
        var plan = LevelCatalog.ForMode(mode)[level];
        var reach = RoutePlacement.ClearStartSeconds * plan.Pace;
        foreach (var tour in LevelRoutes.Tours(plan, _net))
        {
            var opening = FirstMetres(tour!.SelectMany(l => l.Points).ToList(), reach);
            foreach (var obstacle in RoutePlacement.Obstacles(plan, _net))
            {
                var d = Clearance(obstacle, opening);
                Assert.True(d > Beside, $"level {level + 1}: {obstacle.Kind} at {obstacle.At} stands {d:0.0} m from the way's first {reach:0} m");
            }
        }
    }

    [Theory]
    [InlineData(LevelCatalog.TaxiMode)]
    [InlineData(LevelCatalog.RushMode)]
    public void The_first_level_keeps_every_obstacle_20_m_off_its_way_and_turns_twice(int mode)
    {
        var plan = LevelCatalog.ForMode(mode)[0];
        foreach (var tour in LevelRoutes.Tours(plan, _net))
        {
            var way = tour!.SelectMany(l => l.Points).ToList();
            foreach (var obstacle in RoutePlacement.Obstacles(plan, _net))
            {
                var d = Clearance(obstacle, way);
                Assert.True(d >= 20f, $"{obstacle.Kind} at {obstacle.At} stands {d:0.0} m from the way");
            }
            Assert.Equal(2, tour!.Sum(l => LevelRoutes.TurnIndices(l).Count()));
        }
        Assert.Equal(0, plan.RouteHazards);
    }

    private IEnumerable<Route> Legs(LevelPlan plan) => LevelRoutes.Tours(plan, _net).SelectMany(t => t!);

    /// <summary>Metres between the ground the obstacle covers and the line through <paramref name="way"/>.</summary>
    private float Clearance(ObstaclePlan obstacle, IReadOnlyList<Vector3> way)
    {
        var (a, b, radius) = obstacle.Footprint(_net);
        var nearest = float.MaxValue;
        for (var k = 0; k <= 16; k++)
        {
            var p = Vector3.Lerp(a, b, k / 16f) with { Y = 0f };
            for (var i = 1; i < way.Count; i++)
            {
                nearest = MathF.Min(nearest, ToSegment(p, way[i - 1] with { Y = 0f }, way[i] with { Y = 0f }));
            }
        }
        return nearest - radius;
    }

    private static List<Vector3> FirstMetres(List<Vector3> way, float metres)
    {
        var first = new List<Vector3> { way[0] };
        for (var i = 1; i < way.Count && metres > 0f; i++)
        {
            var leg = Vector3.Distance(way[i - 1], way[i]);
            first.Add(leg <= metres ? way[i] : Vector3.Lerp(way[i - 1], way[i], metres / leg));
            metres -= leg;
        }
        return first;
    }

    private static float ToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}
