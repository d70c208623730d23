using CityFare.Game.Roads;

namespace CityFare.Game.LevelContent;

/// <summary>
/// Where a level puts the things it sets out along its way to the taxi stand: parked cars and
/// cones on the roads out of its turns, where a driver who takes a corner wide runs into them, and time
/// bonuses a block off the way, so that each one is a choice between seconds and a detour.
/// </summary>
public static class RoutePlacement
{
    /// <summary>
    /// How far past the turn a hazard stands, as a share of the road: out of the wide corner itself,
    /// more than 25 m past the crossing with its whole length, where a driver still swinging wide meets it.
    /// </summary>
    public const float PastTheTurn = 0.65f;

    /// <summary>Seconds at the start of a level, at its pace, with nothing set out on or beside its way.</summary>
    public const float ClearStartSeconds = 15f;

    /// <summary>Every obstacle the level sets out: its own and the hazards on its way to the stand.</summary>
    public static IReadOnlyList<ObstaclePlan> Obstacles(LevelPlan plan, RoadNetwork net) =>
        LevelRoutes.StartToDestination(plan, net) is { } route ? [.. plan.Obstacles, .. Hazards(plan, route, net)] : plan.Obstacles;

    /// <summary>Every time bonus the level sets out: its own and those a block off its way to the stand.</summary>
    public static IReadOnlyList<RoadSpot> Bonuses(LevelPlan plan, RoadNetwork net) =>
        LevelRoutes.StartToDestination(plan, net) is { } route ? [.. plan.Bonuses, .. SideRoadBonuses(plan, route, net)] : plan.Bonuses;

    /// <summary>The level's <see cref="LevelPlan.RouteHazards"/>, spread over the turns of <paramref name="route"/>.</summary>
    public static IReadOnlyList<ObstaclePlan> Hazards(LevelPlan plan, Route route, RoadNetwork net)
    {
        var crossings = LevelRoutes.Crossings(route, net);
        var taken = TakenRoads(plan);
        // The turns whose road out is free for a hazard; index i of the route's points is crossing i − 1.
        var clear = ClearStartSeconds * plan.Pace;
        var turns = LevelRoutes.TurnIndices(route).Where(i => LevelRoutes.Along(route, i) > clear).Select(i => i - 1)
            .Where(i => i >= 0 && i + 1 < crossings.Count && !taken.Contains(new RoadEdge(crossings[i], crossings[i + 1])))
            .Distinct().ToList();
        var hazards = new List<ObstaclePlan>();
        foreach (var turn in Spread(turns, plan.RouteHazards))
        {
            // A parked car on the near kerb past one turn, cones on the far side past the next.
            hazards.Add(hazards.Count % 2 == 0
                ? new ObstaclePlan(ObstacleKind.ParkedCar, new RoadSpot(crossings[turn], crossings[turn + 1], PastTheTurn, 1f))
                : new ObstaclePlan(ObstacleKind.Cones, new RoadSpot(crossings[turn], crossings[turn + 1], PastTheTurn, -1f)));
        }
        return hazards;
    }

    /// <summary>The level's <see cref="LevelPlan.RouteBonuses"/>, each in the middle of a side road off a crossing of <paramref name="route"/>.</summary>
    public static IReadOnlyList<RoadSpot> SideRoadBonuses(LevelPlan plan, Route route, RoadNetwork net)
    {
        var crossings = LevelRoutes.Crossings(route, net);
        var taken = TakenRoads(plan);
        for (var i = 1; i < crossings.Count; i++)
        {
            taken.Add(new RoadEdge(crossings[i - 1], crossings[i]));
        }
        var bonuses = new List<RoadSpot>();
        for (var k = 1; k <= plan.RouteBonuses && crossings.Count > 0; k++)
        {
            var wanted = crossings.Count * k / (plan.RouteBonuses + 1);
            // The crossing wanted, or the nearest one to it with a free side road.
            foreach (var at in Around(wanted, crossings.Count))
            {
                var side = net.Neighbours(crossings[at]).Select(n => new RoadEdge(crossings[at], n)).FirstOrDefault(e => !taken.Contains(e));
                if (side != default)
                {
                    taken.Add(side);
                    bonuses.Add(new RoadSpot(crossings[at], side.Other(crossings[at]), 0.5f));
                    break;
                }
            }
        }
        return bonuses;
    }

    /// <summary>Roads that already hold something of the level: a closure, an obstacle, the start, the stand or a passenger stop.</summary>
    private static HashSet<RoadEdge> TakenRoads(LevelPlan plan)
    {
        var taken = plan.Obstacles.Select(o => o.At.Edge).ToHashSet();
        taken.Add(plan.Start.Edge);
        taken.Add(plan.Destination.Edge);
        taken.UnionWith(plan.Bonuses.Select(b => b.Edge));
        foreach (var trip in plan.Passengers)
        {
            taken.Add(trip.PickUp.Edge);
            taken.Add(trip.DropOff.Edge);
        }
        return taken;
    }

    private static IEnumerable<int> Spread(List<int> items, int count)
    {
        if (count <= 0 || items.Count == 0)
        {
            yield break;
        }
        if (count >= items.Count)
        {
            foreach (var item in items)
            {
                yield return item;
            }
            yield break;
        }
        for (var k = 0; k < count; k++)
        {
            yield return items[items.Count * k / count];
        }
    }

    private static IEnumerable<int> Around(int index, int count)
    {
        for (var d = 0; d < count; d++)
        {
            if (index + d < count)
            {
                yield return index + d;
            }
            if (d > 0 && index - d >= 0)
            {
                yield return index - d;
            }
        }
    }
}
