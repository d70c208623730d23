using System.Numerics;
using CityFare.Platform.Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace CityFare.Platform.Physics;

/// <summary>
/// The rigid-body world of an engine on Jitter2, stepped once per physics step on the main
/// thread, single-threaded and in a repeatable order, so the same inputs give the same motion.
/// </summary>
/// <remarks>
/// Contacts are reported per pair of bodies to the body owners' components: the object carrying
/// the <see cref="PhysicsBody"/>, or the collider's own object when it has none. Solid contacts
/// come from Jitter2's begin and end events. Triggers never reach Jitter2's contact generation;
/// after each step every collider on a moving body looks up what its shapes overlap through
/// Jitter2's broad phase and checks each candidate exactly, so a pair touching a sleeping body
/// keeps reporting. A trigger pair therefore needs at least one dynamic or kinematic body.
/// A pair starts in the step it is first found, continues in every later step it is still
/// found, and ends in the first step it is not.
/// Deactivating or destroying a collider or body drops its pairs without an end report: the
/// object is gone from the simulation, not moved apart, and its handlers are already switched
/// off. Enabled again, it starts fresh pairs.
/// </remarks>
public sealed partial class PhysicsWorld : IFixedStepSystem
{
    private readonly Dictionary<ulong, Collider> _shapeOwners = new(1024);
    // Sized for a level's bodies up front, so a stop or passenger coming into play grows none of them.
    private readonly Dictionary<SceneObject, BodySlot> _scenerySlots = new(256);
    private readonly Dictionary<SceneObject, BodySlot> _keptScenery = new(64);
    private readonly Dictionary<PhysicsBody, BodySlot> _keptBodies = new(64);
    private readonly List<Collider> _colliderScratch = new(16);
    private readonly HashSet<ulong> _ignoredPairs = new(16);
    private readonly List<Collider> _detachScratch = new(16);
    private readonly List<BodySlot> _slots = new(256);
    // Room for the cars and for every piece of street furniture a level may knock loose.
    private readonly List<BodySlot> _movingSlots = new(1024);
    private readonly List<Collider> _movingColliders = new(1024);
    private readonly List<ContactEvent> _events = new(64);
    private readonly List<ContactEvent> _collisionEvents = new(16);
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly TriggerTracker _triggers = new();
    private readonly CollisionTracker _collisions;
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;
    private World? _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _nextSlotId;
    private long _scan;
    private bool _disposed;

    internal PhysicsWorld(Engine.Engine engine)
    {
        Engine = engine;
        _collisions = new CollisionTracker(ColliderOfShape);
        _onBeginCollide = arbiter => _collisions.Began(arbiter, _collisionEvents);
        _onEndCollide = arbiter => _collisions.Ended(arbiter, _collisionEvents);
        _rayFilter = AcceptsRayCandidate;
        _sweepFilter = AcceptsRayCandidate;
    }

    internal Engine.Engine Engine { get; }

    /// <summary>The engine's world, made and added to its fixed steps on first use.</summary>
    public static PhysicsWorld Of(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Services.Get<PhysicsWorld>() is { } world)
        {
            return world;
        }
        world = new PhysicsWorld(engine);
        engine.Services.Set(world);
        engine.AddFixedStepSystem(world);
        return world;
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!JitterConvert.IsFinite(value))
            {
                Engine.Log.Error($"Physics: gravity {value} ignored.");
                return;
            }
            _gravity = value;
            if (_world is not null)
            {
                _world.Gravity = value.ToJitter();
            }
        }
    }

    /// <summary>Bodies in the world: one per enabled <see cref="PhysicsBody"/> and per object with colliders but no body.</summary>
    public int BodyCount => _slots.Count;

    public int ColliderCount { get; private set; }

    /// <summary>Body pairs whose triggers overlapped in the last step.</summary>
    public int TriggerPairCount => _triggers.Count;

    /// <summary>Body pairs in solid contact.</summary>
    public int CollisionPairCount => _collisions.Count;

    /// <summary>Created on first use: engines without physics never pay for Jitter2's buffers.</summary>
    private World World => _world ??= CreateWorld();

    /// <summary>
    /// Lets two bodies pass through each other (<paramref name="ignore"/> true) or collide again: a car
    /// and the street furniture it has just knocked loose, so the falling piece neither stops the car nor
    /// is caught under it. Contacts already made between them lapse at the next step.
    /// </summary>
    public void IgnoreCollisions(PhysicsBody a, PhysicsBody b, bool ignore)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.Slot is not { } slotA || b.Slot is not { } slotB || slotA == slotB)
        {
            return;
        }
        var key = SlotPairKey.Of(slotA, slotB);
        if (ignore)
        {
            _ignoredPairs.Add(key);
            DropArbiters(slotA, slotB);
        }
        else
        {
            _ignoredPairs.Remove(key);
        }
    }

    /// <summary>Removes the contacts between the shapes of two bodies, so the solver stops pushing them apart at once.</summary>
    private void DropArbiters(BodySlot a, BodySlot b)
    {
        if (_world is null)
        {
            return;
        }
        foreach (var colliderA in a.Colliders)
        {
            foreach (var shapeA in colliderA.Shapes)
            {
                foreach (var colliderB in b.Colliders)
                {
                    foreach (var shapeB in colliderB.Shapes)
                    {
                        var (low, high) = shapeA.ShapeId < shapeB.ShapeId ? (shapeA.ShapeId, shapeB.ShapeId) : (shapeB.ShapeId, shapeA.ShapeId);
                        if (_world.GetArbiter(low, high, out var arbiter) && arbiter is not null)
                        {
                            _world.Remove(arbiter);
                        }
                    }
                }
            }
        }
    }

    /// <summary>Advances the simulation by one physics step and finds the step's contacts.</summary>
    internal void Step(float dt)
    {
        if (_world is null || _disposed)
        {
            return;
        }
        foreach (var slot in _slots)
        {
            slot.PullTransformIfMoved();
        }
        try
        {
            _world.Step(dt, multiThread: false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Engine.Log.Error($"Physics step failed: {ex.Message}");
        }
        foreach (var slot in _movingSlots)
        {
            if (slot.Body.IsActive)
            {
                slot.PushPoseToTransform();
            }
        }
        ScanTriggerOverlaps();
        _triggers.Report(_scan, _events);
        _events.AddRange(_collisionEvents);
        _collisionEvents.Clear();
    }

    /// <summary>Reports the last step's contacts to the components of both bodies: trigger starts, continues and ends, then collisions.</summary>
    internal void DispatchContacts()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.A.IsRemoved || e.B.IsRemoved)
            {
                continue;
            }
            ComponentLifecycle.DispatchContact(e.A.Owner, e.Hook, e.B.Owner);
            if (e.A.IsRemoved || e.B.IsRemoved)
            {
                continue;
            }
            ComponentLifecycle.DispatchContact(e.B.Owner, e.Hook, e.A.Owner);
        }
        _events.Clear();
    }

    void IFixedStepSystem.Advance(float seconds) => Step(seconds);

    void IFixedStepSystem.AfterStep() => DispatchContacts();

    /// <summary>Frees Jitter2's unmanaged buffers; the world simulates nothing afterwards.</summary>
    internal void Dispose()
    {
        _disposed = true;
        _world?.Dispose();
        _world = null;
    }

    private World CreateWorld()
    {
        var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = _gravity.ToJitter(),
            BroadPhaseFilter = new SolidPairFilter(ColliderOfShape, _ignoredPairs),
        };
        ReserveSleepingIslands(world);
        ReserveArbiters(world);
        return world;
    }

    private Collider? ColliderOfShape(ulong shapeId) => _shapeOwners.GetValueOrDefault(shapeId);

    private void ScanTriggerOverlaps()
    {
        _scan++;
        var tree = World.DynamicTree;
        for (var i = 0; i < _movingColliders.Count; i++)
        {
            var collider = _movingColliders[i];
            var slot = collider.Slot!;
            foreach (var shape in collider.Shapes)
            {
                _candidates.Clear();
                var sink = new ProxySink(_candidates);
                var box = shape.WorldBoundingBox;
                tree.Query(ref sink, in box);
                foreach (var candidate in _candidates)
                {
                    if (candidate is not RigidBodyShape other
                        || !_shapeOwners.TryGetValue(other.ShapeId, out var otherCollider)
                        || otherCollider.Slot is not { } otherSlot
                        || otherSlot == slot
                        || collider.SightOnly || otherCollider.SightOnly
                        || !(collider.IsTrigger || otherCollider.IsTrigger)
                        || _triggers.SeenIn(slot, otherSlot, _scan))
                    {
                        continue;
                    }
                    if (Overlaps(shape, slot, other, otherSlot))
                    {
                        _triggers.MarkOverlapping(slot, otherSlot, _scan);
                    }
                }
            }
        }
        _candidates.Clear();
    }

    private static bool Overlaps(RigidBodyShape a, BodySlot slotA, RigidBodyShape b, BodySlot slotB)
    {
        var orientationA = slotA.Body.Orientation;
        var orientationB = slotB.Body.Orientation;
        var positionA = slotA.Body.Position;
        var positionB = slotB.Body.Position;
        return NarrowPhase.Overlap(in a, in b, in orientationA, in orientationB, in positionA, in positionB);
    }
}
