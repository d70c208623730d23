using CityFare.Game.State;
using CityFare.Platform.Engine;
using CityFare.Platform.Physics;

namespace CityFare.Game.Roads;

/// <summary>Reads the roads that obstacles block, as a driver sees them: anything in the driving lanes closes the road.</summary>
internal static class ClosedRoads
{
    /// <summary>Extra width around the lanes within which an obstacle still counts as in the way.</summary>
    private const float Margin = 0.2f;

    /// <summary>Fills <paramref name="closed"/> with the roads obstacles block now; <paramref name="scratch"/> holds the obstacles meanwhile.</summary>
    public static void Find(Engine engine, RoadNetwork net, HashSet<RoadEdge> closed, List<SceneObject> scratch)
    {
        closed.Clear();
        engine.FindAllWithTag(Constants.tagObstacle, scratch);
        foreach (var obstacle in scratch)
        {
            var box = obstacle.GetComponent<BoxCollider>();
            var at = obstacle.Transform.TransformPoint(box?.Center ?? default);
            var where = net.Locate(at);
            var halfWidth = box is null ? 0.5f : MathF.Min(box.Size.X, box.Size.Z) / 2f;
            if (MathF.Abs(where.Lateral) - halfWidth < net.LaneWidth + Margin && where.T is > 0.05f and < 0.95f)
            {
                closed.Add(where.Edge);
            }
        }
        scratch.Clear();
    }
}
