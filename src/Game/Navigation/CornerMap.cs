using System.Numerics;
using CityFare.Game.Autopilot;
using CityFare.Game.Level;
using CityFare.Game.Roads;
using CityFare.Platform.Engine;
using CityFare.Platform.UI;

namespace CityFare.Game.Navigation;

/// <summary>
/// The small map in the HUD's corner: the whole road grid with its closed roads, the taxi as an
/// arrowhead turned with its heading, the guide's target in its colour and the way there as a
/// dotted line. North (+Z) is up. The way is planned again only when the target changes or the
/// taxi leaves it; in between the dots follow the taxi without allocating.
/// </summary>
public sealed class CornerMap : Component
{
    /// <summary>Metres between route dots.</summary>
    public const float DotSpacing = 11f;

    /// <summary>Off the planned way by more than this, the way is planned again.</summary>
    public const float OffRouteMetres = 14f;

    private const float ReachedMetres = 4f;

    /// <summary>The roads' picture; its rectangle is the map's.</summary>
    public UiRect? roads;

    public UiRect? taxi;

    /// <summary>The taxi's arrow, turned with its heading.</summary>
    public UiImage? taxiArrow;

    public UiRect? target;

    /// <summary>The target's inner dot, in the target's colour.</summary>
    public UiImage? targetFill;

    /// <summary>Dots for the way, reused; the ones not needed are hidden.</summary>
    public UiRect[] dots = [];

    /// <summary>Markers for closed roads, reused; the ones not needed are hidden.</summary>
    public UiRect[] closures = [];

    /// <summary>Metres of world around the grid shown beyond its outer roads.</summary>
    public float margin = 14f;

    private HashSet<RoadEdge>? _closed;
    // Planned into kept buffers, as the autopilot does, so re-planning allocates nothing.
    private readonly RoutePlanner.RouteSearch _search = new();
    private readonly List<Vector3> _way = [];
    private List<Vector3>? _route;
    private Transform? _routeTarget;
    private int _next;

    /// <summary>The way shown: the points from the taxi to the target, or null when none could be planned.</summary>
    public IReadOnlyList<Vector3>? Way => _route;

    /// <summary>
    /// Where the way to <paramref name="target"/> turns next: the crossing ahead on the route, or
    /// behind when it starts with a turn round; null on the last leg, or when the way planned is for
    /// another target.
    /// </summary>
    public Vector3? NextTurn(Transform target)
    {
        if (_route is null || _routeTarget != target || _next >= _route.Count - 1)
        {
            return null;
        }
        return _route[_next];
    }

    /// <summary>
    /// Metres a driver has left from <paramref name="at"/> to <paramref name="aim"/>: along what is left
    /// of the way planned to <paramref name="target"/>, then across from the road to the stop; null when
    /// the way planned is for another target or none could be planned.
    /// </summary>
    public float? MetresAlongWay(Transform target, Vector3 at, Vector3 aim)
    {
        if (_route is null || _routeTarget != target)
        {
            return null;
        }
        var total = 0f;
        var from = Flat(at);
        for (var i = _next; i < _route.Count; i++)
        {
            var point = Flat(_route[i]);
            total += Vector2.Distance(from, point);
            from = point;
        }
        return total + Vector2.Distance(from, Flat(aim));
    }

    /// <summary>The road grid the map shows; set when the scene is built.</summary>
    public RoadNetwork? Network { get; set; }

    /// <summary>Where a world point lies on the map, in canvas units from the map's centre.</summary>
    public Vector2 ToMap(Vector3 world)
    {
        if (Network is null || roads is null)
        {
            return Vector2.Zero;
        }
        var span = (Network.Roads - 1) * Network.Pitch;
        var centre = new Vector2(Network.Origin.X + span / 2f, Network.Origin.Y + span / 2f);
        var scale = roads.SizeDelta.X / (span + 2f * margin);
        // Seen from above with +Z up, +X lies to the left.
        return new Vector2(-(world.X - centre.X), world.Z - centre.Y) * scale;
    }

    protected override void OnFrame()
    {
        var manager = GamePlayManager.instance;
        var vehicle = Instances.IsLive(manager) ? manager._Vehicle : null;
        var goal = GuideTarget.Of(manager);
        if (Network is null || vehicle is null || goal.Transform is null)
        {
            Hide(dots, 0);
            target?.SceneObject.SetActive(false);
            taxi?.SceneObject.SetActive(false);
            return;
        }
        taxi?.SceneObject.SetActive(true);
        _closed ??= FindClosures();
        var at = vehicle.Transform.Position;
        if (taxi is not null)
        {
            taxi.AnchoredPosition = ToMap(at);
            var forward = vehicle.Transform.Forward;
            taxiArrow?.Rotation = MathF.Atan2(-forward.X, forward.Z) * 180f / MathF.PI;
        }
        if (target is not null)
        {
            target.SceneObject.SetActive(true);
            target.AnchoredPosition = ToMap(goal.Transform.Position);
            targetFill?.Color = GuideTarget.ColorOf(goal.Kind);
        }
        if (goal.Transform != _routeTarget || _route is null || OffRoute(at))
        {
            Plan(vehicle.Transform, goal.Transform);
        }
        Advance(at);
        DrawRoute(at, GuideTarget.ColorOf(goal.Kind));
    }

    private void Plan(Transform car, Transform goal)
    {
        _routeTarget = goal;
        _route = _search.TryPlan(Network!, car.Position, car.Forward, goal.Position, _closed!, _way, out _, out _) ? _way : null;
        _next = 1;
    }

    /// <summary>Route points the taxi has come near or gone past are left behind.</summary>
    private void Advance(Vector3 at)
    {
        if (_route is null)
        {
            return;
        }
        var points = _route;
        var p = Flat(at);
        while (_next < points.Count - 1)
        {
            var a = Flat(points[_next]);
            // Gone beyond the point in the direction the way came to it.
            var incoming = a - Flat(points[_next - 1]);
            var past = incoming.LengthSquared() > 1e-4f && Vector2.Dot(p - a, incoming) > 0f;
            if (Vector2.Distance(p, a) > ReachedMetres && !past)
            {
                break;
            }
            _next++;
        }
    }

    private bool OffRoute(Vector3 at)
    {
        var points = _route!;
        var p = Flat(at);
        var nearest = float.MaxValue;
        for (var i = Math.Max(1, _next); i < points.Count; i++)
        {
            nearest = MathF.Min(nearest, DistanceToSegment(p, Flat(points[i - 1]), Flat(points[i])));
        }
        return nearest > OffRouteMetres;
    }

    /// <summary>Dots every <see cref="DotSpacing"/> metres from the taxi along what is left of the way.</summary>
    private void DrawRoute(Vector3 at, Platform.Rendering.Color colour)
    {
        var used = 0;
        if (_route is not null)
        {
            var points = _route;
            var from = at;
            var carry = DotSpacing * 0.5f;
            for (var i = _next; i < points.Count && used < dots.Length; i++)
            {
                var to = points[i];
                var leg = Vector3.Distance(Flat3(from), Flat3(to));
                var d = carry;
                for (; d <= leg && used < dots.Length; d += DotSpacing)
                {
                    var dot = dots[used++];
                    dot.SceneObject.SetActive(true);
                    dot.AnchoredPosition = ToMap(Vector3.Lerp(from, to, d / leg));
                    dot.GetComponent<UiImage>()?.Color = colour;
                }
                carry = d - leg;
                from = to;
            }
        }
        Hide(dots, used);
    }

    /// <summary>The level's closed roads, read once its obstacles are out, as a driver sees them.</summary>
    private HashSet<RoadEdge> FindClosures()
    {
        var closed = new HashSet<RoadEdge>();
        ClosedRoads.Find(Engine, Network!, closed, []);
        var used = 0;
        foreach (var edge in closed)
        {
            if (used >= closures.Length)
            {
                break;
            }
            var marker = closures[used++];
            marker.SceneObject.SetActive(true);
            marker.AnchoredPosition = ToMap(Network!.PointOn(edge, 0.5f));
        }
        Hide(closures, used);
        return closed;
    }

    private static void Hide(UiRect[] items, int from)
    {
        for (var i = from; i < items.Length; i++)
        {
            if (items[i].SceneObject.ActiveSelf)
            {
                items[i].SceneObject.SetActive(false);
            }
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector3 Flat3(Vector3 v) => v with { Y = 0f };

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
