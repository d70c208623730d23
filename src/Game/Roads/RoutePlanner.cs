using System.Numerics;

namespace CityFare.Game.Roads;

/// <summary>A planned drive: the points to pass in order, from the car to the target, along road centre lines.</summary>
public sealed record Route(IReadOnlyList<Vector3> Points, float Cost)
{
    /// <summary>True when the first leg runs against the car's heading, so the car must turn round first.</summary>
    public bool StartsBackwards { get; init; }
}

/// <summary>
/// Shortest drives over the road grid, avoiding closed roads. Turns cost a little extra so
/// routes keep to few turns. What turning round costs is the caller's: the autopilot would rather
/// drive on and come round the block (<see cref="TurnRoundCost"/>), while the player's guide turns
/// round on the two-way street where a driver would (<see cref="UTurnCost"/>).
/// </summary>
public static class RoutePlanner
{
    public const float TurnCost = 12f;
    public const float TurnRoundCost = 250f;

    /// <summary>A U-turn on a two-way street: about the seconds it takes, in metres of driving.</summary>
    public const float UTurnCost = 40f;

    private const int Directions = 4;

    // Directions of travel, by index: +X, −X, +Z, −Z; index ^ 1 is the opposite one.
    private static readonly (int Dx, int Dz)[] Steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    /// <summary>The cheapest drive from a car at <paramref name="from"/> facing <paramref name="heading"/> to <paramref name="to"/>, or null when closures cut it off.</summary>
    public static Route? Plan(RoadNetwork net, Vector3 from, Vector3 heading, Vector3 to, IReadOnlySet<RoadEdge> closed, float turnRoundCost = TurnRoundCost)
    {
        var points = new List<Vector3>();
        return new RouteSearch { TurnRound = turnRoundCost }.TryPlan(net, from, heading, to, closed, points, out var cost, out var backwards)
            ? new Route(points, cost) { StartsBackwards = backwards }
            : null;
    }

    private static float Turn(int fromDir, int toDir, float turnRound) =>
        fromDir == toDir ? 0f : (fromDir ^ 1) == toDir ? turnRound : TurnCost;

    private static int DirectionIndex(GridNode from, GridNode to) =>
        to.X > from.X ? 0 : to.X < from.X ? 1 : to.Z > from.Z ? 2 : 3;

    /// <summary>
    /// Plans drives with buffers it keeps from one plan to the next, so a driver that plans again
    /// and again (the autopilot) allocates nothing once they have grown to the grid's size.
    /// </summary>
    public sealed class RouteSearch
    {
        private readonly Search _search = new();
        private readonly List<GridNode> _nodes = [];

        /// <summary>What turning round costs, in metres of driving.</summary>
        public float TurnRound { get; init; } = TurnRoundCost;

        /// <summary>Fills <paramref name="points"/> with the cheapest drive (see <see cref="Plan"/>); false, and no points, when closures cut it off.</summary>
        public bool TryPlan(RoadNetwork net, Vector3 from, Vector3 heading, Vector3 to, IReadOnlySet<RoadEdge> closed, List<Vector3> points, out float cost, out bool startsBackwards)
        {
            ArgumentNullException.ThrowIfNull(net);
            ArgumentNullException.ThrowIfNull(closed);
            ArgumentNullException.ThrowIfNull(points);
            points.Clear();
            // A way visits each crossing at most once: sized for the grid now, the buffers never grow later.
            points.EnsureCapacity(net.Roads * net.Roads + 2);
            _nodes.EnsureCapacity(net.Roads * net.Roads);
            var start = net.Locate(from);
            var end = net.Locate(to);
            var endPoint = net.PointOn(end.Edge, end.T);
            var ahead = Vector3.Dot(RoadNetwork.Direction(start.Edge), heading) >= 0f ? start.Edge.B : start.Edge.A;
            var behind = start.Edge.Other(ahead);

            cost = float.PositiveInfinity;
            startsBackwards = false;
            if (start.Edge == end.Edge)
            {
                var targetAhead = ahead == start.Edge.B ? end.T >= start.T : end.T <= start.T;
                cost = MathF.Abs(end.T - start.T) * net.Pitch + (targetAhead ? 0f : TurnRound);
                startsBackwards = !targetAhead;
                points.Add(from);
                points.Add(endPoint);
            }

            _search.Reset(net, closed, TurnRound);
            var toAhead = (ahead == start.Edge.B ? 1f - start.T : start.T) * net.Pitch;
            // On a closed road the closure stands mid-way: only the crossing on the car's side of it can be reached.
            var startClosed = closed.Contains(start.Edge);
            if (!startClosed || toAhead < net.Pitch / 2f)
            {
                _search.Seed(ahead, DirectionIndex(behind, ahead), toAhead);
            }
            if (!startClosed || toAhead >= net.Pitch / 2f)
            {
                _search.Seed(behind, DirectionIndex(ahead, behind), net.Pitch - toAhead + TurnRound);
            }
            _search.Run();

            for (var side = 0; side < 2; side++)
            {
                var node = side == 0 ? end.Edge.A : end.Edge.B;
                if (closed.Contains(end.Edge) && (node == end.Edge.A) != (end.T < 0.5f))
                {
                    continue;
                }
                var leg = (node == end.Edge.A ? end.T : 1f - end.T) * net.Pitch;
                var (state, arrival) = _search.BestArrival(node, DirectionIndex(node, end.Edge.Other(node)), leg);
                if (state < 0 || points.Count > 0 && arrival >= cost)
                {
                    continue;
                }
                _search.PathTo(state, _nodes);
                points.Clear();
                points.Add(from);
                foreach (var n in _nodes)
                {
                    points.Add(net.NodePosition(n));
                }
                points.Add(endPoint);
                cost = arrival;
                startsBackwards = _nodes[0] == behind;
            }
            return points.Count > 0;
        }
    }

    /// <summary>Dijkstra over (crossing, direction of arrival), so turns can be priced.</summary>
    private sealed class Search
    {
        private readonly PriorityQueue<int, float> _queue = new();
        private RoadNetwork _net = null!;
        private IReadOnlySet<RoadEdge> _closed = null!;
        private float _turnRound;
        private float[] _cost = [];
        private int[] _previous = [];

        /// <summary>Starts a new search over <paramref name="net"/>, keeping the buffers when they are big enough.</summary>
        public void Reset(RoadNetwork net, IReadOnlySet<RoadEdge> closed, float turnRound)
        {
            _net = net;
            _closed = closed;
            _turnRound = turnRound;
            var count = net.Roads * net.Roads * Directions;
            if (_cost.Length != count)
            {
                _cost = new float[count];
                _previous = new int[count];
                // A state is offered at most once from each of the four states that lead into it.
                _queue.EnsureCapacity(count * Directions);
            }
            Array.Fill(_cost, float.PositiveInfinity);
            Array.Fill(_previous, -1);
            _queue.Clear();
        }

        public void Seed(GridNode node, int arrivedDir, float cost) => Offer(State(node, arrivedDir), cost, -1);

        public void Run()
        {
            while (_queue.TryDequeue(out var state, out var cost))
            {
                if (cost > _cost[state])
                {
                    continue;
                }
                var node = NodeOf(state);
                for (var d = 0; d < Directions; d++)
                {
                    var next = new GridNode(node.X + Steps[d].Dx, node.Z + Steps[d].Dz);
                    if (_net.Contains(next) && !_closed.Contains(new RoadEdge(node, next)))
                    {
                        Offer(State(next, d), cost + Turn(state % Directions, d, _turnRound) + _net.Pitch, state);
                    }
                }
            }
        }

        /// <summary>The cheapest way to stand at <paramref name="node"/> and then leave it in direction <paramref name="leaveDir"/> for <paramref name="leg"/> metres.</summary>
        public (int State, float Cost) BestArrival(GridNode node, int leaveDir, float leg)
        {
            var bestState = -1;
            var bestCost = float.PositiveInfinity;
            for (var d = 0; d < Directions; d++)
            {
                var state = State(node, d);
                var cost = _cost[state] + Turn(d, leaveDir, _turnRound) + leg;
                if (cost < bestCost)
                {
                    bestCost = cost;
                    bestState = state;
                }
            }
            return (bestState, bestCost);
        }

        public void PathTo(int state, List<GridNode> nodes)
        {
            nodes.Clear();
            for (var s = state; s >= 0; s = _previous[s])
            {
                nodes.Add(NodeOf(s));
            }
            nodes.Reverse();
        }

        private void Offer(int state, float cost, int previous)
        {
            if (cost < _cost[state])
            {
                _cost[state] = cost;
                _previous[state] = previous;
                _queue.Enqueue(state, cost);
            }
        }

        private int State(GridNode n, int dir) => (n.X * _net.Roads + n.Z) * Directions + dir;

        private GridNode NodeOf(int state)
        {
            var cell = state / Directions;
            return new GridNode(cell / _net.Roads, cell % _net.Roads);
        }
    }
}
