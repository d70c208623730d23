using System.Numerics;
using CityFare.Game.Navigation;
using CityFare.Game.Roads;
using CityFare.Platform.Engine;
using CityFare.Platform.Physics;

namespace CityFare.Game.Tests.EndToEnd;

/// <summary>
/// Moves the taxi along the way the map shows as a player drives it, one frame at a time: in the
/// right-hand lane at a steady 12 m/s, each corner taken in a wide curve that starts 10 m before the
/// crossing (so a right turn passes well inside the crossing's middle), a turn round where the way
/// starts backwards, and a halt at the end of each leg until the guide names the next target.
/// </summary>
internal sealed class DriveAsAPlayer(LevelRig rig)
{
    private const float Speed = 12f;
    private const float Lane = 1.75f;
    private const float CornerLeg = 10f;

    private readonly List<Vector3> _line = [];
    private readonly List<float> _at = [];
    private Transform? _leg;
    private float _along;

    public void Step(GuidePointer pointer)
    {
        var body = rig.Manager._Vehicle!.GetComponent<PhysicsBody>()!;
        if (pointer.Current.Transform != _leg)
        {
            _leg = pointer.Current.Transform;
            if (WayOf(pointer.map!) is not { Count: >= 2 } way)
            {
                return;
            }
            Lay(way, rig.Manager._Vehicle.Transform);
            _along = 0f;
        }
        if (_line.Count < 2)
        {
            return;
        }
        _along = MathF.Min(_along + Speed * LevelRig.Step, _at[^1]);
        var moving = _along < _at[^1];
        var (at, ahead) = PointAt(_along);
        var height = body.Position.Y;
        body.Teleport(at with { Y = height }, Transform.LookRotation(ahead, Vector3.UnitY));
        body.Velocity = moving ? ahead * Speed : Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    private static IReadOnlyList<Vector3>? WayOf(CornerMap map) => map.Way.Points;

    /// <summary>The lane line along <paramref name="way"/>, its corners rounded.</summary>
    private void Lay(IReadOnlyList<Vector3> way, Transform car)
    {
        var lane = new List<Vector3> { Flat(car.Position) };
        var first = Flat(way[1]) - Flat(way[0]);
        var forward = Flat(car.Forward);
        if (first.LengthSquared() > 1e-4f && Vector3.Dot(Vector3.Normalize(first), Vector3.Normalize(forward)) < -0.5f)
        {
            // Turning round: out across the road in a tight loop to the left, into the other lane.
            var left = -RoadNetwork.RightOf(Vector3.Normalize(forward));
            lane.Add(lane[0] + Vector3.Normalize(forward) * 4f + left * Lane);
            lane.Add(lane[0] + left * Lane * 2f);
        }
        for (var i = 1; i < way.Count - 1; i++)
        {
            var before = Flat(way[i]) - Flat(way[i - 1]);
            var after = Flat(way[i + 1]) - Flat(way[i]);
            if (before.LengthSquared() < 1e-4f || after.LengthSquared() < 1e-4f)
            {
                continue;
            }
            var rIn = RoadNetwork.RightOf(Vector3.Normalize(before));
            var rOut = RoadNetwork.RightOf(Vector3.Normalize(after));
            lane.Add(Flat(way[i]) + (Vector3.Dot(rIn, rOut) > 0.9f ? rIn : rIn + rOut) * Lane);
        }
        var end = Flat(way[^1]);
        var approach = end - lane[^1];
        lane.Add(approach.LengthSquared() > 1e-4f ? end + RoadNetwork.RightOf(Vector3.Normalize(approach)) * Lane : end);

        _line.Clear();
        _line.Add(lane[0]);
        for (var i = 1; i < lane.Count - 1; i++)
        {
            var inDir = lane[i] - lane[i - 1];
            var outDir = lane[i + 1] - lane[i];
            var cos = Vector3.Dot(Vector3.Normalize(inDir), Vector3.Normalize(outDir));
            if (cos > 0.87f || cos < -0.5f)
            {
                _line.Add(lane[i]);
                continue;
            }
            var legIn = MathF.Min(CornerLeg, inDir.Length() * 0.45f);
            var legOut = MathF.Min(CornerLeg, outDir.Length() * 0.45f);
            var a = lane[i] - Vector3.Normalize(inDir) * legIn;
            var b = lane[i] + Vector3.Normalize(outDir) * legOut;
            for (var k = 0; k <= 8; k++)
            {
                var t = k / 8f;
                _line.Add((1 - t) * (1 - t) * a + 2 * (1 - t) * t * lane[i] + t * t * b);
            }
        }
        _line.Add(lane[^1]);
        _at.Clear();
        _at.Add(0f);
        for (var i = 1; i < _line.Count; i++)
        {
            _at.Add(_at[i - 1] + Vector3.Distance(_line[i - 1], _line[i]));
        }
    }

    private (Vector3 At, Vector3 Ahead) PointAt(float along)
    {
        for (var i = 1; i < _line.Count; i++)
        {
            var span = _at[i] - _at[i - 1];
            if (along <= _at[i] && span > 1e-4f)
            {
                return (Vector3.Lerp(_line[i - 1], _line[i], (along - _at[i - 1]) / span), Vector3.Normalize(_line[i] - _line[i - 1]));
            }
        }
        var last = _line.Count - 1;
        var back = last;
        while (back > 0 && Vector3.DistanceSquared(_line[back - 1], _line[last]) < 1e-4f)
        {
            back--;
        }
        return (_line[last], back > 0 ? Vector3.Normalize(_line[last] - _line[back - 1]) : Vector3.UnitZ);
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
