using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityFare.Platform.Physics;

/// <summary>Ray casts, sphere casts and overlap queries against the colliders in the world.</summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.SweepCastFilterPre _sweepFilter;
    private Jitter2.Dynamics.RigidBody? _rayIgnores;
    private bool _rayHitsTriggers;
    private bool _raySeesSightOnly;

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/>, skipping the colliders
    /// of <paramref name="ignore"/> and, unless asked for, triggers and sight-only colliders.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, PhysicsBody? ignore = null, bool hitTriggers = false, bool hitSightOnly = false)
    {
        hit = default;
        var length = direction.Length();
        if (_world is null || !JitterConvert.IsFinite(origin) || !float.IsFinite(length) || length < 1e-6f || !(maxDistance > 0f))
        {
            return false;
        }
        var unit = direction / length;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        using (new CastFilter(this, ignore, hitTriggers, hitSightOnly))
        {
            found = _world.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), maxDistance, _rayFilter, null, out proxy, out normal, out lambda);
        }
        if (!found || ColliderOf(proxy) is not { } collider)
        {
            return false;
        }
        hit = new RayHit(origin + unit * lambda, normal.ToNumerics(), lambda, collider);
        return true;
    }

    /// <summary>
    /// The first collider a sphere of <paramref name="radius"/> touches when moved from
    /// <paramref name="origin"/> along <paramref name="direction"/> for up to <paramref name="maxDistance"/>,
    /// skipping the colliders of <paramref name="ignore"/> and, unless asked for, triggers and sight-only colliders. The hit's
    /// distance is how far the sphere's centre travels before it touches (0 when it starts touching,
    /// whichever way it is cast),
    /// its point is where the sphere touches the collider.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RayHit hit, PhysicsBody? ignore = null, bool hitTriggers = false, bool hitSightOnly = false)
    {
        hit = default;
        var length = direction.Length();
        if (_world is null || !JitterConvert.IsFinite(origin) || !float.IsFinite(length) || length < 1e-6f
            || !(radius > 0f) || !float.IsFinite(radius) || !(maxDistance > 0f))
        {
            return false;
        }
        var unit = (direction / length).ToJitter();
        var position = origin.ToJitter();
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        using (new CastFilter(this, ignore, hitTriggers, hitSightOnly))
        {
            found = _world.DynamicTree.SweepCastSphere(radius, in position, in unit, maxDistance, _sweepFilter, null, out proxy, out _, out _, out normal, out lambda);
        }
        if (!found || ColliderOf(proxy) is not { } collider)
        {
            return false;
        }
        // The normal runs from the sphere to what it touched: the touching point lies that way from the centre.
        var centre = origin + (unit.ToNumerics() * lambda);
        var toTarget = normal.ToNumerics();
        var point = toTarget.LengthSquared() > 0.5f ? centre + (toTarget * radius) : centre;
        hit = new RayHit(point, -toTarget, lambda, collider);
        return true;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders that overlap a sphere (triggers and sight-only ones when asked for); returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool hitTriggers = false, bool hitSightOnly = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius > 0f) || !float.IsFinite(radius) || !JitterConvert.IsFinite(center))
        {
            return 0;
        }
        var sphere = new SupportPrimitives.Sphere(radius);
        return Overlap(in sphere, center, Quaternion.Identity, new Vector3(radius), results, hitTriggers, hitSightOnly);
    }

    /// <summary>Fills <paramref name="results"/> with the colliders that overlap a turned box of half extents; returns how many.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, bool hitTriggers = false, bool hitSightOnly = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!JitterConvert.IsFinite(center) || !JitterConvert.IsFinite(halfExtents) || !JitterConvert.IsFinite(rotation)
            || halfExtents.X <= 0f || halfExtents.Y <= 0f || halfExtents.Z <= 0f)
        {
            return 0;
        }
        rotation = Quaternion.Normalize(rotation);
        var box = new SupportPrimitives.Box(halfExtents.ToJitter());
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var bounds = new Vector3(
            (MathF.Abs(m.M11) * halfExtents.X) + (MathF.Abs(m.M21) * halfExtents.Y) + (MathF.Abs(m.M31) * halfExtents.Z),
            (MathF.Abs(m.M12) * halfExtents.X) + (MathF.Abs(m.M22) * halfExtents.Y) + (MathF.Abs(m.M32) * halfExtents.Z),
            (MathF.Abs(m.M13) * halfExtents.X) + (MathF.Abs(m.M23) * halfExtents.Y) + (MathF.Abs(m.M33) * halfExtents.Z));
        return Overlap(in box, center, rotation, bounds, results, hitTriggers, hitSightOnly);
    }

    private int Overlap<TQuery>(in TQuery query, Vector3 center, Quaternion rotation, Vector3 boundsHalf, List<Collider> results, bool hitTriggers, bool hitSightOnly)
        where TQuery : ISupportMappable
    {
        if (_world is null)
        {
            return 0;
        }
        var box = new JBoundingBox((center - boundsHalf).ToJitter(), (center + boundsHalf).ToJitter());
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.DynamicTree.Query(ref sink, in box);
        var orientation = rotation.ToJitter();
        var position = center.ToJitter();
        foreach (var candidate in _candidates)
        {
            if (candidate is not RigidBodyShape shape
                || !_shapeOwners.TryGetValue(shape.ShapeId, out var collider)
                || (collider.IsTrigger && !hitTriggers)
                || (collider.SightOnly && !hitSightOnly)
                || results.Contains(collider))
            {
                continue;
            }
            var body = shape.RigidBody;
            var bodyOrientation = body.Orientation;
            var bodyPosition = body.Position;
            if (NarrowPhase.Overlap(in query, in shape, in orientation, in bodyOrientation, in position, in bodyPosition))
            {
                results.Add(collider);
            }
        }
        _candidates.Clear();
        return results.Count;
    }

    private Collider? ColliderOf(IDynamicTreeProxy? proxy) =>
        proxy is RigidBodyShape shape && _shapeOwners.TryGetValue(shape.ShapeId, out var collider) ? collider : null;

    private bool AcceptsRayCandidate(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape
        && shape.RigidBody != _rayIgnores
        && _shapeOwners.TryGetValue(shape.ShapeId, out var collider)
        && (_rayHitsTriggers || !collider.IsTrigger)
        && (_raySeesSightOnly || !collider.SightOnly);

    /// <summary>What a cast skips, for the length of one cast.</summary>
    private readonly ref struct CastFilter
    {
        private readonly PhysicsWorld _world;

        public CastFilter(PhysicsWorld world, PhysicsBody? ignore, bool hitTriggers, bool hitSightOnly)
        {
            _world = world;
            world._rayIgnores = ignore?.Slot?.Body;
            world._rayHitsTriggers = hitTriggers;
            world._raySeesSightOnly = hitSightOnly;
        }

        public void Dispose() => _world._rayIgnores = null;
    }
}
