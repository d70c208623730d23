using System.Numerics;
using CityFare.Platform.Engine;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CityFare.Platform.Physics;

/// <summary>
/// One Jitter2 body mirrored from a scene object: a <see cref="PhysicsBody"/>'s body, or the
/// static body of an object whose colliders have none. Contacts are reported per slot, to its owner.
/// </summary>
internal sealed class BodySlot
{
    public BodySlot(int id, JRigidBody body, SceneObject owner, PhysicsBody? component)
    {
        Id = id;
        Body = body;
        Owner = owner;
        Component = component;
    }

    /// <summary>Rises with every slot made in a world; orders contact pairs the same way on every run.</summary>
    public int Id { get; private set; }

    public JRigidBody Body { get; }

    /// <summary>The object whose transform the body follows and whose components hear its contacts.</summary>
    public SceneObject Owner { get; }

    /// <summary>The body component, or null for the implicit static body of an object's colliders.</summary>
    public PhysicsBody? Component { get; }

    public List<Collider> Colliders { get; } = [];

    public bool IsRemoved { get; set; }

    /// <summary>A kept static body back in the world under a new id, as a newly made one would be.</summary>
    public void Renew(int id)
    {
        Id = id;
        IsRemoved = false;
    }

    public bool IsStatic => Body.MotionType == MotionType.Static;

    /// <summary>The owner's transform chain stamp when body and transform last agreed.</summary>
    public long SyncedStamp { get; private set; }

    /// <summary>Moves the body to the owner's transform when game code moved it since the last exchange.</summary>
    public void PullTransformIfMoved()
    {
        var stamp = Owner.Transform.ChainStamp;
        if (stamp == SyncedStamp)
        {
            return;
        }
        var position = Owner.Transform.Position;
        var rotation = Owner.Transform.Rotation;
        if (JitterConvert.IsFinite(position) && JitterConvert.IsFinite(rotation))
        {
            Body.Position = position.ToJitter();
            Body.Orientation = Quaternion.Normalize(rotation).ToJitter();
        }
        SyncedStamp = stamp;
    }

    /// <summary>Writes the simulated pose back to the owner's transform.</summary>
    public void PushPoseToTransform()
    {
        var t = Owner.Transform;
        t.Position = Body.Position.ToNumerics();
        t.Rotation = Quaternion.Normalize(Body.Orientation.ToNumerics());
        SyncedStamp = t.ChainStamp;
    }

    /// <summary>Mass from the solid colliders' shapes (triggers weigh nothing), scaled to <paramref name="mass"/>.</summary>
    public void RecomputeMass(float mass)
    {
        if (Body.MotionType != MotionType.Dynamic)
        {
            return;
        }
        var inertia = JSymmetricMatrix.Zero;
        var total = 0f;
        foreach (var collider in Colliders)
        {
            if (collider.IsTrigger || collider.SightOnly)
            {
                continue;
            }
            foreach (var shape in collider.Shapes)
            {
                shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
                inertia += shapeInertia;
                total += shapeMass;
            }
        }
        if (total <= 0f || !float.IsFinite(total))
        {
            Body.SetMassInertia(JSymmetricMatrix.Identity * mass, mass);
            return;
        }
        Body.SetMassInertia(inertia * (mass / total), mass);
    }
}
