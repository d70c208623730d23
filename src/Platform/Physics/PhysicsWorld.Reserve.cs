using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using CityFare.Platform.Engine;

namespace CityFare.Platform.Physics;

/// <summary>
/// Room in Jitter2's own working collections, made while a level is built. Some of them grow only
/// when an event outnumbers every one before it (more islands falling asleep in one step, more
/// free tree slots at once), which first happens mid-level and allocates in that frame. Each is
/// made big enough here with spare shapes or bodies far below the city, removed again before the
/// level's first step.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float SpareDepth = -10_000f;
    private const int SpareSleepingIslands = 64;
    private const int SpareTreeNodes = 64;
    private const int SpareArbiters = 1024;
    private int _preparedHidden;
    private RigidBody? _contactSpare;
    private int _reservedFreeNodes;

    /// <summary>
    /// A level's resting props fall asleep together about a second in: the new world is stepped with
    /// spare bodies that fall asleep in the same step, so its stack of islands going to sleep has room.
    /// </summary>
    private static void ReserveSleepingIslands(World world)
    {
        var spares = new RigidBody[SpareSleepingIslands];
        for (var i = 0; i < spares.Length; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new SphereShape(0.1f));
            // A metre apart, so no two touch and each is an island of its own.
            body.Position = new JVector(i, SpareDepth, 0f);
            body.AffectedByGravity = false;
            body.DeactivationTime = TimeSpan.Zero;
            spares[i] = body;
        }
        // One step takes the mark that a new body is awake, the next puts them all to sleep.
        for (var step = 0; step < 3 && spares[^1].IsActive; step++)
        {
            world.Step(EngineTime.FixedDeltaTime, multiThread: false);
        }
        foreach (var body in spares)
        {
            world.Remove(body);
        }
    }

    /// <summary>
    /// Every pair of shapes in contact holds an arbiter, and the world makes one for each new pair
    /// unless one of its pool is free. Street furniture knocked over mid-level lies on the ground for
    /// the rest of the level, each piece holding its arbiters: the pool is filled while the level is built.
    /// </summary>
    private static void ReserveArbiters(World world)
    {
        var a = world.CreateRigidBody();
        var b = world.CreateRigidBody();
        a.Position = new JVector(0f, SpareDepth, 0f);
        b.Position = new JVector(0f, SpareDepth, 0f);
        var arbiters = new Arbiter[SpareArbiters];
        for (var i = 0; i < arbiters.Length; i++)
        {
            // Keys no shape has: shape ids count up from 1.
            world.GetOrCreateArbiter(ulong.MaxValue - (ulong)(2 * i), ulong.MaxValue - (ulong)((2 * i) + 1), a, b, out arbiters[i]);
        }
        foreach (var arbiter in arbiters)
        {
            world.Remove(arbiter);
        }
        world.Remove(a);
        world.Remove(b);
    }

    /// <summary>
    /// Room in a body's own list of contacts for <paramref name="count"/> touching shape pairs: a static
    /// prop knocked loose mid-level, and the ground it comes to lie on, hold contacts for the rest of the
    /// level, and the list would first grow then. Made with arbiters against a spare body, removed at once.
    /// </summary>
    internal void ReserveContacts(PhysicsBody component, int count)
    {
        if (component.Slot is not { } slot || _disposed || count <= 0)
        {
            return;
        }
        var world = World;
        _contactSpare ??= CreateContactSpare(world);
        var arbiters = new Arbiter[count];
        for (var i = 0; i < count; i++)
        {
            world.GetOrCreateArbiter(ulong.MaxValue - (ulong)(2 * i), ulong.MaxValue - (ulong)((2 * i) + 1), slot.Body, _contactSpare, out arbiters[i]);
        }
        foreach (var arbiter in arbiters)
        {
            world.Remove(arbiter);
        }
    }

    private static RigidBody CreateContactSpare(World world)
    {
        var spare = world.CreateRigidBody();
        spare.MotionType = MotionType.Static;
        spare.Position = new JVector(0f, SpareDepth, 0f);
        return spare;
    }

    /// <summary>
    /// The broad-phase tree keeps the slots of removed shapes in a stack: room for every prepared
    /// collider hidden at once, and some, so a stop hiding mid-level does not grow it.
    /// </summary>
    private void ReserveFreeTreeNodes()
    {
        var wanted = (2 * _preparedHidden) + SpareTreeNodes;
        if (wanted <= _reservedFreeNodes)
        {
            return;
        }
        _reservedFreeNodes = Math.Max(wanted, 2 * _reservedFreeNodes);
        var spare = World.CreateRigidBody();
        spare.MotionType = MotionType.Static;
        spare.Position = new JVector(0f, SpareDepth, 0f);
        // Each shape is a leaf with an inner node above it: both go to the free stack on removal.
        for (var i = 0; i < (_reservedFreeNodes / 2) + 1; i++)
        {
            spare.AddShape(new SphereShape(0.1f), MassInertiaUpdateMode.Preserve);
        }
        World.Remove(spare);
    }
}
