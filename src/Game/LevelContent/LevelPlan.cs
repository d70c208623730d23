using System.Numerics;
using CityFare.Game.Roads;

namespace CityFare.Game.LevelContent;

/// <summary>
/// A place on a road: <see cref="T"/> of the way from crossing A to crossing B, on the centre
/// line; a start there faces from A to B. <see cref="Side"/> picks the kerb for things parked
/// at the roadside: +1 on the right facing from A to B, −1 on the left.
/// </summary>
public readonly record struct RoadSpot(GridNode A, GridNode B, float T, float Side = 1f)
{
    public RoadEdge Edge => new(A, B);

    public Vector3 Position(RoadNetwork net)
    {
        var a = net.NodePosition(A);
        return a + (net.NodePosition(B) - a) * T;
    }

    /// <summary>Unit direction from A to B.</summary>
    public Vector3 Heading(RoadNetwork net) => Vector3.Normalize(net.NodePosition(B) - net.NodePosition(A));

    /// <summary>The point <paramref name="offset"/> metres to the <see cref="Side"/> of the centre line.</summary>
    public Vector3 Beside(RoadNetwork net, float offset) => Position(net) + RoadNetwork.RightOf(Heading(net)) * Side * offset;
}

/// <summary>One passenger slot: where the passenger waits and where they are going.</summary>
public readonly record struct PassengerTrip(RoadSpot PickUp, RoadSpot DropOff);

/// <summary>What kind of obstacle stands at a spot.</summary>
public enum ObstacleKind
{
    /// <summary>A car parked in the parking strip.</summary>
    ParkedCar,

    /// <summary>A row of cones along the parking strip.</summary>
    Cones,

    /// <summary>A barrier across the whole road: the road is closed.</summary>
    Barrier,

    /// <summary>Fenced road works across the whole road: the road is closed.</summary>
    RoadWorks,
}

public readonly record struct ObstaclePlan(ObstacleKind Kind, RoadSpot At)
{
    public bool ClosesRoad => Kind is ObstacleKind.Barrier or ObstacleKind.RoadWorks;
}

/// <summary>
/// The content of one level: where the taxi starts, the taxi stand it must reach, the
/// passenger slots (none in a rush level), obstacles and time bonuses, and the pace in metres
/// per second that its play time is worked out for.
/// </summary>
public sealed record LevelPlan(
    RoadSpot Start,
    RoadSpot Destination,
    IReadOnlyList<PassengerTrip> Passengers,
    IReadOnlyList<ObstaclePlan> Obstacles,
    IReadOnlyList<RoadSpot> Bonuses,
    float Pace)
{
    /// <summary>Time bonuses spread evenly along the way from the start to the taxi stand, besides <see cref="Bonuses"/>.</summary>
    public int RouteBonuses { get; init; }

    public IEnumerable<RoadEdge> ClosedRoads => Obstacles.Where(o => o.ClosesRoad).Select(o => o.At.Edge);
}
