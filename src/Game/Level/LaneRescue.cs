using System.Numerics;
using CityFare.Game.Roads;
using CityFare.Platform.Engine;
using CityFare.Platform.Physics;

namespace CityFare.Game.Level;

/// <summary>
/// Where a stuck car is put back: on the nearest road, in the lane that runs towards where the guide's
/// way goes next, facing along it, at the first spot along the lane with room for the car (nothing solid
/// there, so never onto an obstacle or into a wall).
/// </summary>
public static class LaneRescue
{
    /// <summary>Half the room a car needs on the lane, metres (its chassis and some).</summary>
    public static readonly Vector3 CarRoom = new(1.1f, 0.6f, 2.6f);

    /// <summary>Ahead of the spot on the way the car heads for a point at least this far off, metres.</summary>
    private const float AheadMetres = 6f;

    /// <summary>Metres between the spots tried along the lane.</summary>
    private const float Stride = 4f;

    private const int Tries = 8;

    /// <summary>
    /// The pose for a car at <paramref name="at"/> facing <paramref name="forward"/>: its origin at
    /// <paramref name="rideHeight"/> over the road. <paramref name="way"/> is the guide's planned way (its
    /// points from the car to the target), or null: then the car keeps the way it faced along the road.
    /// Null when the lane has no room within reach. <paramref name="scratch"/> is reused for the room check.
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation)? Pose(
        RoadNetwork net, IReadOnlyList<Vector3>? way, Vector3 at, Vector3 forward, float rideHeight,
        PhysicsWorld physics, List<Collider> scratch)
    {
        ArgumentNullException.ThrowIfNull(net);
        ArgumentNullException.ThrowIfNull(physics);
        ArgumentNullException.ThrowIfNull(scratch);
        var road = net.Locate(at);
        var along = RoadNetwork.Direction(road.Edge);
        var spot = net.PointOn(road.Edge, road.T);
        var towards = WayAhead(way, spot) is { } ahead ? ahead - spot : forward;
        towards.Y = 0f;
        var heading = Vector3.Dot(towards, along) >= 0f ? along : -along;
        var lane = RoadNetwork.RightOf(heading) * (net.LaneWidth / 2f);
        var start = net.NodePosition(road.Edge.A);
        var length = Vector3.Distance(start, net.NodePosition(road.Edge.B));
        var rotation = Transform.LookRotation(heading, Vector3.UnitY);
        // Forward along the lane first, then back: never past either end of the road.
        for (var i = 0; i < 2 * Tries; i++)
        {
            var step = i < Tries ? i : -(i - Tries + 1);
            var t = Math.Clamp(road.T + (Vector3.Dot(heading, along) * step * Stride / length), 0f, 1f);
            var position = net.PointOn(road.Edge, t) + lane + (Vector3.UnitY * rideHeight);
            if (HasRoom(physics, position, rotation, scratch))
            {
                return (position, rotation);
            }
        }
        return null;
    }

    /// <summary>The first point of the way at least <see cref="AheadMetres"/> past the point of it nearest to <paramref name="spot"/>.</summary>
    private static Vector3? WayAhead(IReadOnlyList<Vector3>? way, Vector3 spot)
    {
        if (way is null || way.Count == 0)
        {
            return null;
        }
        var nearest = 0;
        var best = float.MaxValue;
        for (var i = 0; i < way.Count; i++)
        {
            var d = FlatDistance(way[i], spot);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        for (var i = nearest; i < way.Count; i++)
        {
            if (FlatDistance(way[i], spot) >= AheadMetres)
            {
                return way[i];
            }
        }
        return way[^1];
    }

    /// <summary>
    /// Nothing solid and still where the car's body would stand (from a little over the road, so the road
    /// and kerbs are not met): moving bodies (the car itself, fallen furniture) do not count.
    /// </summary>
    private static bool HasRoom(PhysicsWorld physics, Vector3 position, Quaternion rotation, List<Collider> scratch)
    {
        physics.OverlapBox(position + (Vector3.UnitY * 0.35f), CarRoom, rotation, scratch);
        foreach (var collider in scratch)
        {
            if (collider.SceneObject.GetComponent<PhysicsBody>() is not { Motion: BodyMotion.Dynamic })
            {
                scratch.Clear();
                return false;
            }
        }
        scratch.Clear();
        return true;
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
