using CityFare.Game.Roads;

namespace CityFare.Game.LevelContent;

/// <summary>
/// The ten levels of each game mode. Taxi levels (mode 0) put passengers out on the way to the
/// taxi stand; rush levels (mode 1) are a race to the stand with more closures and time
/// bonuses. Both grow longer and harder from the first level to the tenth: further to drive,
/// more roads closed, less time to spare.
/// </summary>
public static class LevelCatalog
{
    public const int TaxiMode = 0;
    public const int RushMode = 1;

    public static IReadOnlyList<LevelPlan> Taxi { get; } =
    [
        new(
            Start: At(3, 0, 3, 1, 0.3f),
            Destination: At(3, 5, 3, 6, 0.6f),
            Passengers: [Trip(At(3, 1, 3, 2, 0.5f), At(3, 3, 3, 4, 0.5f)), Trip(At(3, 2, 3, 3, 0.5f), At(3, 4, 3, 5, 0.3f)), Trip(At(2, 4, 2, 5, 0.5f), At(1, 4, 1, 5, 0.5f))],
            Obstacles: [Parked(3, 1, 3, 2, 0.25f, 1), Parked(3, 4, 3, 5, 0.7f, -1)],
            Bonuses: [],
            Pace: 5.5f),
        new(
            Start: At(0, 1, 1, 1, 0.3f),
            Destination: At(1, 3, 2, 3, 0.5f),
            Passengers: [Trip(At(1, 1, 2, 1, 0.5f), At(2, 1, 2, 2, 0.6f)), Trip(At(2, 1, 3, 1, 0.5f), At(3, 1, 3, 2, 0.6f)), Trip(At(0, 2, 0, 3, 0.5f), At(0, 4, 0, 5, 0.5f))],
            Obstacles: [Parked(0, 1, 1, 1, 0.7f, -1), Parked(1, 1, 2, 1, 0.25f, -1), Parked(2, 2, 2, 3, 0.5f, 1), Cones(3, 1, 3, 2, 0.3f, -1)],
            Bonuses: [At(2, 2, 2, 3, 0.25f)],
            Pace: 6f),
        new(
            Start: At(6, 2, 5, 2, 0.3f),
            Destination: At(2, 4, 2, 5, 0.5f),
            Passengers: [Trip(At(5, 2, 4, 2, 0.5f), At(4, 2, 4, 3, 0.5f)), Trip(At(4, 2, 3, 2, 0.5f), At(3, 2, 3, 3, 0.5f)), Trip(At(5, 3, 5, 4, 0.5f), At(6, 4, 6, 5, 0.5f))],
            Obstacles: [Barrier(4, 3, 4, 4), Parked(5, 2, 4, 2, 0.25f, 1), Parked(4, 3, 3, 3, 0.5f, -1), Cones(3, 3, 3, 4, 0.55f, 1)],
            Bonuses: [At(3, 3, 3, 4, 0.3f)],
            Pace: 6.5f),
        new(
            Start: At(1, 6, 1, 5, 0.3f),
            Destination: At(4, 2, 5, 2, 0.5f),
            Passengers: [Trip(At(1, 5, 1, 4, 0.5f), At(1, 3, 2, 3, 0.5f)), Trip(At(1, 4, 1, 3, 0.6f), At(2, 3, 3, 3, 0.5f)), Trip(At(0, 5, 0, 4, 0.5f), At(0, 3, 0, 2, 0.5f))],
            Obstacles: [Barrier(2, 3, 2, 2), RoadWorks(3, 3, 4, 3), Parked(1, 5, 1, 4, 0.75f, 1), Parked(1, 4, 1, 3, 0.3f, -1), Cones(3, 3, 3, 2, 0.5f, 1)],
            Bonuses: [At(3, 3, 3, 2, 0.7f)],
            Pace: 7f),
        new(
            Start: At(5, 6, 4, 6, 0.3f),
            Destination: At(1, 1, 1, 0, 0.5f),
            Passengers: [Trip(At(4, 6, 3, 6, 0.5f), At(3, 6, 3, 5, 0.5f)), Trip(At(3, 6, 2, 6, 0.5f), At(2, 5, 2, 4, 0.5f)), Trip(At(5, 5, 5, 4, 0.5f), At(6, 3, 6, 2, 0.5f))],
            Obstacles: [Barrier(3, 4, 3, 3), RoadWorks(2, 2, 2, 1), Barrier(1, 3, 1, 2), Parked(4, 6, 3, 6, 0.25f, 1), Parked(2, 5, 2, 4, 0.75f, -1), Cones(2, 4, 2, 3, 0.5f, 1), Cones(1, 2, 1, 1, 0.5f, -1)],
            Bonuses: [At(2, 4, 2, 3, 0.3f), At(1, 2, 1, 1, 0.3f)],
            Pace: 7.5f),
        new(
            Start: At(0, 3, 1, 3, 0.3f),
            Destination: At(6, 1, 6, 0, 0.5f),
            Passengers: [Trip(At(1, 3, 2, 3, 0.5f), At(3, 3, 3, 2, 0.5f)), Trip(At(2, 3, 2, 4, 0.5f), At(3, 4, 4, 4, 0.5f)), Trip(At(1, 2, 1, 1, 0.5f), At(0, 1, 0, 0, 0.5f))],
            Obstacles: [RoadWorks(4, 2, 5, 2), Barrier(5, 1, 6, 1), Barrier(0, 1, 0, 2), Parked(1, 3, 2, 3, 0.25f, 1), Parked(2, 3, 2, 4, 0.75f, -1), Cones(3, 2, 3, 1, 0.5f, 1), Parked(4, 1, 5, 1, 0.5f, -1), Cones(5, 0, 6, 0, 0.5f, 1)],
            Bonuses: [At(3, 2, 3, 1, 0.3f), At(4, 1, 5, 1, 0.7f)],
            Pace: 8f),
        new(
            Start: At(0, 6, 0, 5, 0.3f),
            Destination: At(6, 0, 5, 0, 0.5f),
            Passengers: [Trip(At(0, 5, 0, 4, 0.5f), At(1, 3, 1, 2, 0.5f)), Trip(At(0, 4, 0, 3, 0.5f), At(1, 2, 2, 2, 0.5f)), Trip(At(1, 5, 2, 5, 0.5f), At(2, 6, 3, 6, 0.5f))],
            Obstacles: [Barrier(1, 1, 2, 1), RoadWorks(3, 2, 3, 1), Barrier(4, 0, 5, 0), Parked(0, 5, 0, 4, 0.75f, 1), Cones(1, 2, 1, 1, 0.5f, 1), Parked(2, 2, 3, 2, 0.3f, -1), Cones(4, 1, 4, 0, 0.5f, -1), Parked(5, 1, 5, 0, 0.7f, 1)],
            Bonuses: [At(2, 2, 3, 2, 0.6f), At(5, 1, 5, 0, 0.35f)],
            Pace: 8.5f),
        new(
            Start: At(6, 5, 6, 4, 0.3f),
            Destination: At(0, 5, 0, 6, 0.5f),
            Passengers: [Trip(At(6, 4, 6, 3, 0.5f), At(5, 3, 4, 3, 0.5f)), Trip(At(6, 3, 6, 2, 0.5f), At(5, 2, 4, 2, 0.5f)), Trip(At(5, 4, 4, 4, 0.5f), At(4, 5, 4, 6, 0.5f))],
            Obstacles: [Barrier(2, 3, 3, 3), RoadWorks(2, 4, 2, 5), Barrier(1, 4, 1, 5), Parked(6, 4, 6, 3, 0.25f, 1), Cones(4, 3, 3, 3, 0.5f, -1), Parked(3, 3, 3, 4, 0.7f, 1), Cones(1, 4, 0, 4, 0.3f, 1), Parked(4, 2, 3, 2, 0.5f, 1)],
            Bonuses: [At(3, 3, 3, 4, 0.4f), At(1, 4, 0, 4, 0.6f)],
            Pace: 9f),
        new(
            Start: At(3, 3, 3, 4, 0.35f),
            Destination: At(0, 1, 1, 1, 0.5f),
            Passengers: [Trip(At(3, 4, 3, 5, 0.5f), At(5, 5, 5, 4, 0.5f)), Trip(At(3, 5, 4, 5, 0.5f), At(5, 4, 5, 3, 0.5f)), Trip(At(2, 4, 1, 4, 0.5f), At(0, 3, 0, 2, 0.5f))],
            Obstacles: [Barrier(4, 4, 4, 3), RoadWorks(3, 3, 4, 3), Barrier(2, 2, 2, 1), RoadWorks(1, 3, 1, 2), Barrier(3, 1, 3, 0), Parked(3, 4, 3, 5, 0.75f, 1), Cones(5, 3, 5, 2, 0.5f, 1), Parked(4, 2, 3, 2, 0.5f, -1), Cones(2, 1, 1, 1, 0.5f, 1), Parked(1, 2, 1, 1, 0.5f, 1)],
            Bonuses: [At(5, 3, 5, 2, 0.3f), At(3, 2, 2, 2, 0.5f), At(1, 2, 1, 1, 0.3f)],
            Pace: 9.5f),
        new(
            Start: At(6, 6, 5, 6, 0.3f),
            Destination: At(6, 1, 6, 0, 0.5f),
            Passengers: [Trip(At(5, 6, 4, 6, 0.5f), At(2, 5, 2, 4, 0.5f)), Trip(At(4, 6, 3, 6, 0.5f), At(1, 5, 1, 4, 0.5f)), Trip(At(5, 5, 5, 4, 0.5f), At(4, 4, 4, 3, 0.5f))],
            Obstacles: [Barrier(3, 5, 3, 4), RoadWorks(2, 3, 2, 2), Barrier(3, 2, 4, 2), RoadWorks(4, 1, 5, 1), Barrier(5, 3, 6, 3), Parked(4, 6, 3, 6, 0.7f, 1), Cones(2, 4, 2, 3, 0.5f, -1), Parked(1, 4, 1, 3, 0.5f, 1), Cones(1, 2, 2, 2, 0.5f, 1), Parked(3, 1, 4, 1, 0.5f, -1), Cones(5, 2, 5, 1, 0.6f, 1)],
            Bonuses: [At(2, 4, 2, 3, 0.3f), At(1, 2, 2, 2, 0.3f), At(4, 1, 4, 0, 0.5f)],
            Pace: 10f),
    ];

    public static IReadOnlyList<LevelPlan> Rush { get; } =
    [
        Race(At(0, 0, 0, 1, 0.3f), At(0, 4, 0, 5, 0.6f), 9f, 1, Parked(0, 1, 0, 2, 0.5f, 1), Parked(0, 2, 0, 3, 0.3f, -1), Cones(0, 3, 0, 4, 0.5f, 1)),
        Race(At(6, 0, 6, 1, 0.3f), At(3, 3, 2, 3, 0.5f), 9.5f, 1, Barrier(6, 2, 6, 3), Parked(6, 1, 6, 2, 0.5f, 1), Cones(5, 2, 4, 2, 0.5f, 1), Parked(4, 3, 3, 3, 0.3f, -1)),
        Race(At(1, 6, 2, 6, 0.3f), At(5, 2, 5, 1, 0.5f), 10f, 2, Barrier(3, 6, 3, 5), RoadWorks(4, 4, 4, 3), Parked(2, 6, 3, 6, 0.5f, 1), Cones(4, 5, 4, 4, 0.5f, -1), Parked(5, 3, 5, 2, 0.5f, 1)),
        Race(At(3, 0, 3, 1, 0.3f), At(3, 6, 2, 6, 0.5f), 10.5f, 2, Barrier(3, 2, 3, 3), RoadWorks(4, 3, 4, 4), Barrier(2, 4, 2, 5), Parked(3, 1, 3, 2, 0.5f, 1), Cones(4, 2, 4, 3, 0.5f, -1), Parked(3, 4, 3, 5, 0.5f, 1), Cones(3, 5, 3, 6, 0.5f, -1)),
        Race(At(0, 3, 0, 2, 0.3f), At(6, 4, 6, 5, 0.5f), 11f, 2, Barrier(1, 2, 2, 2), RoadWorks(3, 3, 3, 2), Barrier(5, 4, 6, 4), Parked(0, 2, 1, 2, 0.5f, 1), Cones(2, 3, 3, 3, 0.4f, 1), Parked(4, 3, 5, 3, 0.5f, -1)),
        Race(At(6, 6, 6, 5, 0.3f), At(0, 0, 0, 1, 0.5f), 11.5f, 3, Barrier(5, 4, 5, 3), RoadWorks(3, 3, 2, 3), Barrier(1, 2, 1, 1), Parked(6, 5, 6, 4, 0.5f, 1), Cones(5, 3, 4, 3, 0.5f, 1), Parked(2, 2, 1, 2, 0.5f, -1), Cones(0, 2, 0, 1, 0.5f, 1)),
        Race(At(0, 6, 1, 6, 0.3f), At(6, 0, 6, 1, 0.5f), 12f, 3, Barrier(2, 6, 2, 5), RoadWorks(3, 4, 3, 3), Barrier(4, 2, 4, 1), RoadWorks(5, 1, 6, 1), Parked(1, 6, 2, 6, 0.5f, 1), Cones(2, 4, 3, 4, 0.5f, -1), Parked(4, 3, 4, 2, 0.5f, 1), Cones(5, 0, 6, 0, 0.4f, 1)),
        Race(At(6, 0, 5, 0, 0.3f), At(0, 6, 0, 5, 0.5f), 12.5f, 3, Barrier(2, 2, 2, 3), RoadWorks(3, 3, 3, 4), Barrier(4, 4, 4, 5), RoadWorks(1, 4, 1, 5), Parked(2, 1, 2, 2, 0.5f, 1), Cones(2, 2, 3, 2, 0.5f, -1), Parked(4, 3, 4, 4, 0.3f, -1), Cones(5, 5, 5, 6, 0.5f, 1)),
        Race(At(5, 0, 6, 0, 0.3f), At(0, 6, 1, 6, 0.5f), 13f, 4, Barrier(4, 3, 3, 3), RoadWorks(3, 4, 2, 4), Barrier(2, 2, 1, 2), RoadWorks(1, 3, 1, 4), Barrier(3, 5, 2, 5), Parked(5, 3, 4, 3, 0.5f, 1), Cones(4, 4, 3, 4, 0.5f, 1), Parked(3, 2, 2, 2, 0.5f, -1), Cones(1, 2, 0, 2, 0.5f, 1), Parked(1, 5, 0, 5, 0.5f, -1)),
        Race(At(1, 0, 0, 0, 0.3f), At(6, 6, 5, 6, 0.5f), 13.5f, 4, Barrier(2, 0, 2, 1), RoadWorks(1, 2, 2, 2), Barrier(3, 1, 3, 2), RoadWorks(4, 3, 4, 4), Barrier(5, 4, 6, 4), Barrier(3, 5, 4, 5), Parked(1, 0, 2, 0, 0.5f, 1), Cones(2, 1, 3, 1, 0.5f, -1), Parked(3, 3, 4, 3, 0.5f, 1), Cones(4, 2, 4, 3, 0.5f, 1), Parked(5, 5, 5, 6, 0.5f, -1)),
    ];

    /// <summary>The levels of a game mode, or none for a mode the scene does not have.</summary>
    public static IReadOnlyList<LevelPlan> ForMode(int mode) => mode switch
    {
        TaxiMode => Taxi,
        RushMode => Rush,
        _ => [],
    };

    private static RoadSpot At(int ax, int az, int bx, int bz, float t, float side = 1f) => new(new GridNode(ax, az), new GridNode(bx, bz), t, side);

    private static PassengerTrip Trip(RoadSpot pickUp, RoadSpot dropOff) => new(pickUp, dropOff);

    private static ObstaclePlan Parked(int ax, int az, int bx, int bz, float t, float side) => new(ObstacleKind.ParkedCar, At(ax, az, bx, bz, t, side));

    private static ObstaclePlan Cones(int ax, int az, int bx, int bz, float t, float side) => new(ObstacleKind.Cones, At(ax, az, bx, bz, t, side));

    private static ObstaclePlan Barrier(int ax, int az, int bx, int bz) => new(ObstacleKind.Barrier, At(ax, az, bx, bz, 0.5f));

    private static ObstaclePlan RoadWorks(int ax, int az, int bx, int bz) => new(ObstacleKind.RoadWorks, At(ax, az, bx, bz, 0.5f));

    private static LevelPlan Race(RoadSpot start, RoadSpot destination, float pace, int routeBonuses, params ObstaclePlan[] obstacles) =>
        new(start, destination, [], obstacles, [], pace) { RouteBonuses = routeBonuses };
}
