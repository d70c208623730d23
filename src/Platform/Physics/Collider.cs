using System.Numerics;
using CityFare.Platform.Engine;
using Jitter2.Collision.Shapes;

namespace CityFare.Platform.Physics;

/// <summary>
/// Collision geometry on a scene object. It belongs to the nearest active <see cref="PhysicsBody"/>
/// on its object or above it; without one it is static scenery of its own. A trigger collider
/// pushes nothing: it only reports trigger contacts. Sizes are in the object's local units and
/// take its world scale as it is when the collider is enabled.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private bool _sightOnly;
    private Vector3 _center;

    /// <summary>Reports trigger contacts instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>
    /// Seen only by sight queries that ask for it (a chase camera keeping out of a tree's crown): it
    /// pushes nothing, weighs nothing, reports no contact and is missed by every other query.
    /// </summary>
    public bool SightOnly
    {
        get => _sightOnly;
        set
        {
            _sightOnly = value;
            Rebuild();
        }
    }

    /// <summary>Centre of the geometry in the object's local units.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Rebuild();
        }
    }

    /// <summary>The body this collider is part of while it is enabled.</summary>
    internal BodySlot? Slot { get; set; }

    /// <summary>
    /// The Jitter2 shapes of the current attachment, or of the last one while disabled: attached again
    /// in the same place, with nothing about the geometry changed, the collider takes them up again.
    /// </summary>
    internal List<RigidBodyShape> Shapes { get; } = [];

    /// <summary>Where <see cref="Shapes"/> were made for, and whether on a static body; null when they must be made again.</summary>
    internal (ShapePlacement Placement, bool OnStatic)? ShapesMadeFor { get; set; }

    /// <summary>Makes the geometry in the body's frame; no shapes means nothing to collide with.</summary>
    internal abstract void CreateShapes(ShapePlacement placement, List<RigidBodyShape> into);

    /// <summary>
    /// For a collider on a hidden object that will stand as static scenery when shown: makes its static
    /// body and shapes now (at a level's build), kept aside, so its first showing makes none.
    /// </summary>
    public void PrepareWhileHidden()
    {
        if (!IsLive && !IsDestroyed)
        {
            PhysicsWorld.Of(Engine).Prepare(this);
        }
    }

    /// <summary>Shapes are made once per attachment, so a changed size applies by attaching again.</summary>
    protected void Rebuild()
    {
        ShapesMadeFor = null;
        if (Slot is not null)
        {
            PhysicsWorld.Of(Engine).Reattach(this);
        }
    }

    protected internal override void OnEnabled() => PhysicsWorld.Of(Engine).Attach(this);

    protected internal override void OnDisabled() => PhysicsWorld.Of(Engine).Detach(this);

    protected internal override void OnDestroyed() => PhysicsWorld.Of(Engine).Forget(this);
}
