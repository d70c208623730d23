using System.Numerics;
using CityFare.Game.Roads;

namespace CityFare.Game.Autopilot;

/// <summary>
/// A planned route turned into the line a car drives: along the right-hand lane, corners cut
/// where the lanes of the two roads meet, ending on the target itself. Positions along it are
/// measured as distance travelled from its start.
/// </summary>
internal sealed class LanePath
{
    private readonly List<Vector3> _points = [];
    private readonly List<float> _at = [];

    /// <summary>
    /// Lays the path along <paramref name="routePoints"/> (a planned route's points), replacing what it held; its buffers
    /// are kept for the next route and sized as the route's buffer is, so a longer route later needs nothing new.
    /// </summary>
    public void Set(List<Vector3> routePoints, float laneOffset)
    {
        _points.Clear();
        _at.Clear();
        _points.EnsureCapacity(routePoints.Capacity);
        _at.EnsureCapacity(routePoints.Capacity);
        _points.Add(Flat(routePoints[0]));
        for (var i = 1; i < routePoints.Count - 1; i++)
        {
            var before = Flat(routePoints[i]) - Flat(routePoints[i - 1]);
            var after = Flat(routePoints[i + 1]) - Flat(routePoints[i]);
            if (before.LengthSquared() < 1e-4f || after.LengthSquared() < 1e-4f)
            {
                continue;
            }
            var rIn = RoadNetwork.RightOf(Vector3.Normalize(before));
            var rOut = RoadNetwork.RightOf(Vector3.Normalize(after));
            // Straight on keeps the lane; a turn takes the corner where the two lanes cross.
            var offset = Vector3.Dot(rIn, rOut) > 0.9f ? rIn : rIn + rOut;
            _points.Add(Flat(routePoints[i]) + offset * laneOffset);
        }
        // The target itself sits on the centre line; arrive at it in the lane, as a driver pulls in.
        var last = Flat(routePoints[^1]);
        var approach = last - _points[^1];
        _points.Add(approach.LengthSquared() > 1e-4f ? last + RoadNetwork.RightOf(Vector3.Normalize(approach)) * laneOffset : last);
        _at.Add(0f);
        for (var i = 1; i < _points.Count; i++)
        {
            _at.Add(_at[i - 1] + Vector3.Distance(_points[i - 1], _points[i]));
        }
    }

    public float Length => _at[^1];

    public Vector3 End => _points[^1];

    /// <summary>Signed distance of <paramref name="position"/> to the right of the path at <paramref name="along"/>.</summary>
    public float RightOf(Vector3 position, float along)
    {
        var here = PointAt(along);
        var ahead = PointAt(along + 1f) - here;
        if (ahead.LengthSquared() < 1e-6f)
        {
            ahead = here - PointAt(along - 1f);
        }
        return ahead.LengthSquared() < 1e-6f ? 0f : Vector3.Dot(Flat(position) - here, RoadNetwork.RightOf(Vector3.Normalize(ahead)));
    }

    /// <summary>Where <paramref name="position"/> lies along the path, searching from <paramref name="from"/> onwards only.</summary>
    public float Project(Vector3 position, float from)
    {
        position = Flat(position);
        var best = from;
        var bestDistance = float.MaxValue;
        for (var i = 1; i < _points.Count; i++)
        {
            if (_at[i] < from)
            {
                continue;
            }
            var a = _points[i - 1];
            var ab = _points[i] - a;
            var t = Math.Clamp(Vector3.Dot(position - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            var along = _at[i - 1] + t * (_at[i] - _at[i - 1]);
            if (along < from)
            {
                continue;
            }
            var d = Vector3.DistanceSquared(position, a + ab * t);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = along;
            }
        }
        return best;
    }

    /// <summary>The point <paramref name="along"/> metres from the start, clamped to the path.</summary>
    public Vector3 PointAt(float along)
    {
        along = Math.Clamp(along, 0f, Length);
        for (var i = 1; i < _points.Count; i++)
        {
            if (along <= _at[i])
            {
                var span = _at[i] - _at[i - 1];
                var t = span > 1e-6f ? (along - _at[i - 1]) / span : 0f;
                return Vector3.Lerp(_points[i - 1], _points[i], t);
            }
        }
        return _points[^1];
    }

    /// <summary>Distance from the path at <paramref name="along"/> to the next corner sharper than about 30°, and how sharp it is (cosine).</summary>
    public (float Distance, float Cosine) NextCorner(float along)
    {
        for (var i = 1; i < _points.Count - 1; i++)
        {
            if (_at[i] <= along)
            {
                continue;
            }
            var before = Vector3.Normalize(_points[i] - _points[i - 1]);
            var after = Vector3.Normalize(_points[i + 1] - _points[i]);
            var cos = Vector3.Dot(before, after);
            if (cos < 0.87f)
            {
                return (_at[i] - along, cos);
            }
        }
        return (float.PositiveInfinity, 1f);
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
