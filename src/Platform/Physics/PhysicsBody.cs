using System.Numerics;
using CityFare.Platform.Engine;
using Jitter2.Dynamics;

namespace CityFare.Platform.Physics;

/// <summary>
/// A rigid body on a scene object: the colliders on the object and below it (down to another
/// body) form its shape. While enabled it lives in the engine's physics world; a dynamic or
/// kinematic body writes its pose to the transform after every physics step, and a transform
/// moved by game code moves the body at the next step (or the next read of its state).
/// </summary>
public sealed class PhysicsBody : Component
{
    private BodyMotion _motion = BodyMotion.Dynamic;
    private float _mass = 1f;
    private float _friction = 0.5f;
    private float _restitution;
    private float _linearDamping = 0.002f;
    private float _angularDamping = 0.005f;
    private bool _useGravity = true;
    private bool _canSleep = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    public BodyMotion Motion
    {
        get => _motion;
        set
        {
            if (_motion == value)
            {
                return;
            }
            _motion = value;
            if (Slot is not null)
            {
                // In place where it can be (street furniture knocked loose mid-level): no new body, no new shapes.
                PhysicsWorld.Of(Engine).ChangeMotion(this);
            }
        }
    }

    /// <summary>Total mass in kilograms, spread over the solid colliders' volume.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Engine.Log.Error($"PhysicsBody on '{Name}': mass {value} ignored; it must be positive.");
                return;
            }
            _mass = value;
            Slot?.RecomputeMass(value);
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = Math.Max(0f, value);
            Apply();
        }
    }

    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    /// <summary>Share of the linear velocity lost every physics step (0 … 1).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    /// <summary>Share of the angular velocity lost every physics step (0 … 1).</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Apply();
        }
    }

    /// <summary>Whether the body may fall asleep when it comes to rest.</summary>
    public bool CanSleep
    {
        get => _canSleep;
        set
        {
            _canSleep = value;
            Apply();
        }
    }

    /// <summary>World position of the body (its transform's position while it is not simulated).</summary>
    public Vector3 Position => Live is { } body ? body.Position.ToNumerics() : Transform.Position;

    public Quaternion Rotation => Live is { } body ? body.Orientation.ToNumerics() : Transform.Rotation;

    /// <summary>Linear velocity in metres per second, world space.</summary>
    public Vector3 Velocity
    {
        get => Live is { } body ? body.Velocity.ToNumerics() : _velocity;
        set
        {
            if (!JitterConvert.IsFinite(value))
            {
                Engine.Log.Error($"PhysicsBody on '{Name}': velocity {value} ignored.");
                return;
            }
            _velocity = value;
            if (Live is { } body && body.MotionType != MotionType.Static)
            {
                body.Velocity = value.ToJitter();
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Live is { } body ? body.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            if (!JitterConvert.IsFinite(value))
            {
                Engine.Log.Error($"PhysicsBody on '{Name}': angular velocity {value} ignored.");
                return;
            }
            _angularVelocity = value;
            if (Live is { } body && body.MotionType != MotionType.Static)
            {
                body.AngularVelocity = value.ToJitter();
            }
        }
    }

    public bool IsSleeping => Slot is { } slot && !slot.Body.IsActive;

    /// <summary>Set by <see cref="PrepareWhileHidden"/>: hidden, the body waits aside instead of being thrown away.</summary>
    internal bool KeepWhenHidden { get; set; }

    /// <summary>
    /// For a body on a hidden object that will be shown mid-level (a stop's post): makes its Jitter2
    /// body and its colliders' shapes now and keeps them aside, so its showing and hiding make none.
    /// </summary>
    public void PrepareWhileHidden()
    {
        if (!IsLive && !IsDestroyed)
        {
            PhysicsWorld.Of(Engine).PrepareBody(this);
        }
    }

    /// <summary>
    /// Makes room, now, for <paramref name="count"/> shape pairs touching this body at once, so contacts
    /// that last (a prop knocked over lying on the ground, the ground under many of them) make nothing
    /// when they start. For an enabled body; a level's build is the time.
    /// </summary>
    public void ReserveContacts(int count)
    {
        if (IsLive)
        {
            PhysicsWorld.Of(Engine).ReserveContacts(this, count);
        }
    }

    /// <summary>The world this body lives in while enabled.</summary>
    internal BodySlot? Slot { get; set; }

    /// <summary>The Jitter2 body, brought up to date with a transform moved by game code.</summary>
    private Jitter2.Dynamics.RigidBody? Live
    {
        get
        {
            if (Slot is not { } slot)
            {
                return null;
            }
            slot.PullTransformIfMoved();
            return slot.Body;
        }
    }

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> / mass (newton-seconds).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Live is { MotionType: MotionType.Dynamic } body && JitterConvert.IsFinite(impulse))
        {
            body.ApplyImpulse(impulse.ToJitter());
        }
    }

    /// <summary>An impulse at a world point: changes both the linear and the angular velocity at once.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (Live is { MotionType: MotionType.Dynamic } body && JitterConvert.IsFinite(impulse) && JitterConvert.IsFinite(worldPoint))
        {
            body.ApplyImpulse(impulse.ToJitter(), worldPoint.ToJitter());
        }
    }

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Live is not { } body)
        {
            return _velocity + Vector3.Cross(_angularVelocity, worldPoint - Transform.Position);
        }
        var arm = worldPoint - body.Position.ToNumerics();
        return body.Velocity.ToNumerics() + Vector3.Cross(body.AngularVelocity.ToNumerics(), arm);
    }

    /// <summary>Puts the body and its transform at a pose at once, keeping its velocity.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (!JitterConvert.IsFinite(position) || !JitterConvert.IsFinite(rotation))
        {
            Engine.Log.Error($"PhysicsBody on '{Name}': teleport to {position} ignored.");
            return;
        }
        Transform.Position = position;
        Transform.Rotation = Quaternion.Normalize(rotation);
        Slot?.PullTransformIfMoved();
    }

    /// <summary>Copies the settings made before the body existed onto the Jitter2 body.</summary>
    internal void ApplyTo(Jitter2.Dynamics.RigidBody body)
    {
        body.Friction = _friction;
        body.Restitution = _restitution;
        body.Damping = (_linearDamping, _angularDamping);
        body.AffectedByGravity = _useGravity;
        body.DeactivationTime = _canSleep ? TimeSpan.FromSeconds(1) : TimeSpan.FromDays(365);
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = _velocity.ToJitter();
            body.AngularVelocity = _angularVelocity.ToJitter();
        }
    }

    internal static MotionType ToJitter(BodyMotion motion) => motion switch
    {
        BodyMotion.Kinematic => MotionType.Kinematic,
        BodyMotion.Static => MotionType.Static,
        _ => MotionType.Dynamic,
    };

    protected internal override void OnEnabled() => PhysicsWorld.Of(Engine).AddBody(this);

    protected internal override void OnDisabled()
    {
        // Keep the velocity a re-enabled body starts from.
        if (Slot is { } slot && slot.Body.MotionType != MotionType.Static)
        {
            _velocity = slot.Body.Velocity.ToNumerics();
            _angularVelocity = slot.Body.AngularVelocity.ToNumerics();
        }
        PhysicsWorld.Of(Engine).RemoveBody(this);
    }

    protected internal override void OnDestroyed() => PhysicsWorld.Of(Engine).ForgetBody(this);

    private void Apply()
    {
        if (Slot is { } slot)
        {
            ApplyTo(slot.Body);
        }
    }
}
