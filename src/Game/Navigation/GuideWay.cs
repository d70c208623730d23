using System.Numerics;
using CityFare.Game.Roads;
using CityFare.Platform.Engine;

namespace CityFare.Game.Navigation;

/// <summary>Which way the guide's way turns next.</summary>
public enum WayTurn
{
    /// <summary>No turn left before the target.</summary>
    None,
    Left,
    Right,

    /// <summary>Turn round: the way runs back the way the taxi came.</summary>
    TurnRound,
}

/// <summary>
/// The one planned way from the taxi to the guide's target, which the pointer's needle, its
/// distance and the corner map all read. It is planned when the target changes, and planned again
/// only when the taxi has left it: off it across the blocks (a missed turn) or driving away along
/// it; such a replan is shown as "Rerouting" for a moment. While the taxi follows the way, the
/// metres it shows never grow. The way turns round on a two-way street where a driver would.
/// Planned into kept buffers, so following and replanning allocate nothing.
/// </summary>
public sealed class GuideWay
{
    /// <summary>Further than this from the way, the taxi has missed it.</summary>
    public const float OffWayMetres = 14f;

    /// <summary>Further than this from the target than the way has shown, the taxi is driving away along it.</summary>
    public const float GoingAwayMetres = 15f;

    /// <summary>How long "Rerouting" shows after a replan.</summary>
    public const float ReroutingSeconds = 2.5f;

    /// <summary>Points of the way nearer than this to the taxi are behind the needle: it leads on to the next.</summary>
    public const float AimAheadMetres = 6f;

    /// <summary>Directions within about 30° of each other are the same road, not a turn.</summary>
    private const float StraightCosine = 0.87f;

    private readonly RoutePlanner.RouteSearch _search = new() { TurnRound = RoutePlanner.UTurnCost };
    private readonly List<Vector3> _points = [];
    private readonly List<Vector3> _ahead = [];
    private readonly HashSet<RoadEdge> _closed = [];
    private readonly List<SceneObject> _scratch = [];
    private bool _closedRead;
    private bool _planned;
    private Transform? _target;
    private int _segment;
    private Vector3 _onWay;
    private float _shown;
    private long _frame = -1;
    private double _reroutedAt = double.NegativeInfinity;
    private double _now;

    /// <summary>The way's points from where the taxi was when it was planned to the target; null before a plan or when closures cut the target off.</summary>
    public IReadOnlyList<Vector3>? Points => _planned ? _points : null;

    /// <summary>What is left of the way ahead of the taxi, from the point the needle leads to on to the target; empty without a way.</summary>
    public IReadOnlyList<Vector3> Ahead => _ahead;

    /// <summary>The target the way leads to.</summary>
    public Transform? Target => _target;

    /// <summary>The roads the level's obstacles close, read once they are out.</summary>
    public IReadOnlySet<RoadEdge> Closed => _closed;

    /// <summary>The way's segment the taxi is on: from point <c>Segment</c> to point <c>Segment + 1</c>.</summary>
    public int Segment => _segment;

    /// <summary>Metres left to drive along the way and across to the target's stop; never more than shown before while the taxi follows the way.</summary>
    public float Metres => _shown;

    /// <summary>Times the way was planned again because the taxi left it.</summary>
    public int Reroutes { get; private set; }

    /// <summary>True for a moment after the way was planned again because the taxi left it.</summary>
    public bool Rerouting => _now - _reroutedAt < ReroutingSeconds;

    /// <summary>Where the needle points: the next point of the way further than <see cref="AimAheadMetres"/> from the taxi, or on the last leg the stop itself.</summary>
    public Vector3 Heading { get; private set; }

    /// <summary>The next turn of the way ahead of the taxi and the metres along the way to it.</summary>
    public (WayTurn Turn, float Metres) NextTurn { get; private set; }

    /// <summary>
    /// Brings the way up to date for this frame (once a frame, whoever asks first): plans it for a
    /// new target, follows the taxi along it, and plans it again when the taxi has left it.
    /// </summary>
    public void Update(Engine engine, RoadNetwork net, Transform target, Vector3 aim, Transform car)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(car);
        if (_frame == engine.Time.FrameCount)
        {
            return;
        }
        _frame = engine.Time.FrameCount;
        _now = engine.Time.Time;
        if (!_closedRead)
        {
            ClosedRoads.Find(engine, net, _closed, _scratch);
            _closedRead = true;
        }
        var at = Flat(car.Position);
        if (target != _target || !_planned)
        {
            Plan(net, target, car);
            _shown = Follow(at, aim, out _);
        }
        else
        {
            var left = Follow(at, aim, out var off);
            if (off > OffWayMetres || left > _shown + GoingAwayMetres)
            {
                Plan(net, target, car);
                _reroutedAt = _now;
                Reroutes++;
                _shown = Follow(at, aim, out _);
            }
            else
            {
                _shown = MathF.Min(_shown, left);
            }
        }
        KeepAhead(at);
        // On the last leg the needle points at the stop itself.
        Heading = _ahead.Count > 1 ? _ahead[0] : aim;
        NextTurn = FindNextTurn(car.Forward);
    }

    private void Plan(RoadNetwork net, Transform target, Transform car)
    {
        _target = target;
        _planned = _search.TryPlan(net, car.Position, car.Forward, target.Position, _closed, _points, out _, out _);
        for (var i = 0; i < _points.Count; i++)
        {
            _points[i] = Flat(_points[i]);
        }
        _segment = 0;
        _onWay = _planned ? _points[0] : Vector3.Zero;
    }

    /// <summary>
    /// Moves the taxi's place on the way forward to the nearest point of this or a later segment
    /// (never back), and returns the metres from there to the end and across to <paramref name="aim"/>;
    /// <paramref name="off"/> is how far the taxi is from that place.
    /// </summary>
    private float Follow(Vector3 at, Vector3 aim, out float off)
    {
        off = 0f;
        if (!_planned)
        {
            return MathF.Round(Vector3.Distance(at, Flat(aim)));
        }
        var best = float.MaxValue;
        var bestSegment = _segment;
        var bestPoint = _onWay;
        // The segment the taxi is on and the two after it: a cut corner moves it on, nothing moves it back.
        for (var s = _segment; s < _points.Count - 1 && s <= _segment + 2; s++)
        {
            var p = Nearest(at, _points[s], _points[s + 1]);
            var d = Vector3.Distance(at, p);
            if (d < best - 0.01f)
            {
                best = d;
                bestSegment = s;
                bestPoint = p;
            }
        }
        _segment = bestSegment;
        _onWay = bestPoint;
        off = best;
        var left = Vector3.Distance(_onWay, _points[_segment + 1]);
        for (var i = _segment + 2; i < _points.Count; i++)
        {
            left += Vector3.Distance(_points[i - 1], _points[i]);
        }
        return left + Vector3.Distance(_points[^1], Flat(aim));
    }

    private void KeepAhead(Vector3 at)
    {
        _ahead.Clear();
        if (!_planned)
        {
            return;
        }
        _ahead.EnsureCapacity(_points.Capacity);
        var first = _segment + 1;
        while (first < _points.Count - 1 && Vector3.Distance(at, _points[first]) <= AimAheadMetres)
        {
            first++;
        }
        for (var i = first; i < _points.Count; i++)
        {
            _ahead.Add(_points[i]);
        }
    }

    private (WayTurn, float) FindNextTurn(Vector3 carForward)
    {
        if (!_planned || _points.Count < 2)
        {
            return (WayTurn.None, 0f);
        }
        var first = Direction(_onWay, _points[_segment + 1], _points[_segment], _points[_segment + 1]);
        var facing = Flat(carForward);
        if (_segment == 0 && facing.LengthSquared() > 1e-6f && Vector3.Dot(Vector3.Normalize(facing), first) < -0.5f)
        {
            return (WayTurn.TurnRound, 0f);
        }
        var along = Vector3.Distance(_onWay, _points[_segment + 1]);
        for (var i = _segment + 1; i < _points.Count - 1; i++)
        {
            var before = Direction(_points[i - 1], _points[i], _points[i - 1], _points[i]);
            var after = Direction(_points[i], _points[i + 1], _points[i], _points[i + 1]);
            var cos = Vector3.Dot(before, after);
            if (cos < StraightCosine)
            {
                var turn = cos < -0.5f ? WayTurn.TurnRound : Vector3.Dot(RoadNetwork.RightOf(before), after) > 0f ? WayTurn.Right : WayTurn.Left;
                return (turn, along);
            }
            along += Vector3.Distance(_points[i], _points[i + 1]);
        }
        return (WayTurn.None, along);
    }

    /// <summary>The unit direction from <paramref name="a"/> to <paramref name="b"/>, or of the segment when they meet.</summary>
    private static Vector3 Direction(Vector3 a, Vector3 b, Vector3 segmentA, Vector3 segmentB)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-4f)
        {
            d = segmentB - segmentA;
        }
        return d.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(d);
    }

    private static Vector3 Nearest(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return a + ab * t;
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
