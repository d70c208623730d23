using System.Numerics;
using CityFare.Game.Roads;

namespace CityFare.Game.LevelContent;

/// <summary>
/// The drives a level asks for, planned over the road grid with its closures: the way from the
/// start to the taxi stand (drawn as the level's path), and the full tour through each passenger
/// slot that can come up first, which sets the play time.
/// </summary>
public static class LevelRoutes
{
    /// <summary>Seconds allowed for each stop to pick up or set down a passenger.</summary>
    public const float StopSeconds = 6f;

    /// <summary>Seconds allowed on top of the drive, for getting going and the last approach.</summary>
    public const float SpareSeconds = 8f;

    /// <summary>The way from the start to the taxi stand, or null when closures cut it off.</summary>
    public static Route? StartToDestination(LevelPlan plan, RoadNetwork net) =>
        RoutePlanner.Plan(net, plan.Start.Position(net), plan.Start.Heading(net), plan.Destination.Position(net), Closed(plan));

    /// <summary>
    /// Metres of the longest first tour: start, the first passenger's pick-up and drop-off (for
    /// each slot that can be drawn first), then the taxi stand. Null when any leg has no route.
    /// </summary>
    public static float? LongestTour(LevelPlan plan, RoadNetwork net)
    {
        var closed = Closed(plan);
        if (plan.Passengers.Count == 0)
        {
            return StartToDestination(plan, net) is { } direct ? Length(direct) : null;
        }
        var longest = 0f;
        foreach (var trip in FirstTrips(plan))
        {
            var total = 0f;
            var from = plan.Start.Position(net);
            var heading = plan.Start.Heading(net);
            foreach (var stop in new[] { trip.PickUp, trip.DropOff, plan.Destination })
            {
                var to = stop.Position(net);
                if (RoutePlanner.Plan(net, from, heading, to, closed) is not { } leg)
                {
                    return null;
                }
                total += Length(leg);
                heading = Vector3.Normalize(leg.Points[^1] - leg.Points[^2]);
                from = to;
            }
            longest = MathF.Max(longest, total);
        }
        return longest;
    }

    /// <summary>The countdown of a level: its longest tour at its pace, with time for the stops, in whole five seconds.</summary>
    public static int PlayTime(LevelPlan plan, RoadNetwork net)
    {
        var tour = LongestTour(plan, net) ?? 0f;
        var stops = plan.Passengers.Count == 0 ? 0 : 2;
        var seconds = tour / plan.Pace + stops * StopSeconds + SpareSeconds;
        return (int)MathF.Ceiling(seconds / 5f) * 5;
    }

    /// <summary>The passenger slots that can be put out first: all but the last, or the first alone.</summary>
    public static IEnumerable<PassengerTrip> FirstTrips(LevelPlan plan) =>
        plan.Passengers.Take(Math.Max(1, plan.Passengers.Count - 1));

    public static HashSet<RoadEdge> Closed(LevelPlan plan) => plan.ClosedRoads.ToHashSet();

    public static float Length(Route route)
    {
        var length = 0f;
        for (var i = 1; i < route.Points.Count; i++)
        {
            length += Vector3.Distance(route.Points[i - 1], route.Points[i]);
        }
        return length;
    }
}
