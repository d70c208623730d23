using System.Numerics;
using CityFare.Game.State;
using CityFare.Platform.Audio;
using CityFare.Platform.Engine;
using CityFare.Platform.Physics;
using CityFare.Platform.Rendering;
using CityFare.Platform.Vehicles;

namespace CityFare.Game.City;

/// <summary>
/// A piece of street furniture that a car knocks over. It stands as static scenery; the first car to
/// touch it knocks it loose: its body turns dynamic where it stands (the same body, the same shapes,
/// so nothing is made), it is sent tumbling away from the car, which goes on with a little less speed
/// than it had, and the knock sounds. From then on it is an ordinary moving body and moving renderers,
/// lies where it falls and goes to sleep; it stays down for the rest of the level.
/// </summary>
public sealed class KnockableProp : Component
{
    /// <summary>Share of its speed a car keeps through a knock.</summary>
    public const float SpeedKept = 0.8f;

    /// <summary>How long after a knock it is helped over, seconds.</summary>
    private const float TippingSeconds = 1.2f;

    /// <summary>Angular acceleration helping it over while it still stands, radians per second squared.</summary>
    private const float TippingPush = 9f;

    /// <summary>Turning over at least this fast (radians per second), it needs no help.</summary>
    private const float MinTipping = 0.6f;

    /// <summary>
    /// How long the car that knocked it passes through it, seconds, at least: it neither stops the car nor is
    /// caught under it. While the two still overlap after that, the car goes on passing through, up to
    /// <see cref="LongestPassThrough"/>, so a piece fallen across the car is never pushed out onto its roof.
    /// </summary>
    private const float PassThroughSeconds = 1f;

    private const float LongestPassThrough = 8f;

    private readonly List<Collider> _overlapping = new(8);
    private float _passedFor;

    private PhysicsBody? _body;
    private PhysicsBody? _passing;
    private Vector3 _tipAxis;
    private float _tippingLeft;
    private float _passingLeft;

    public PropModel? Model { get; internal set; }

    /// <summary>The renderers drawn while it stands, merged with the static scenery.</summary>
    public MeshRenderer[] Standing { get; set; } = [];

    /// <summary>The same pieces as moving renderers, hidden until the knock.</summary>
    public MeshRenderer[] Fallen { get; set; } = [];

    /// <summary>The sound of a knock; unset, the city's (see <see cref="StreetFurniture"/>).</summary>
    public AudioSource? KnockSound { get; set; }

    public bool IsKnocked { get; private set; }

    /// <summary>How fast the car was going when it knocked this over, metres per second.</summary>
    public float KnockSpeed { get; private set; }

    public PhysicsBody? Body => _body ??= GetComponent<PhysicsBody>();

    /// <summary>Knocked over by <paramref name="car"/>, whichever way it came.</summary>
    public void KnockOver(CarController car)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (IsKnocked || Body is null || car.Body is null)
        {
            return;
        }
        IsKnocked = true;
        var velocity = car.VelocityBeforeStep;
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        var speed = flat.Length();
        KnockSpeed = speed;
        var away = Transform.Position - car.Transform.Position;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : car.Transform.Forward;
        // Along the car's way, pushed out to the side it was met on.
        var along = speed > 0.3f ? flat / speed : away;
        var direction = Vector3.Normalize(along + (away * 0.6f));

        foreach (var r in Standing)
        {
            r.Enabled = false;
        }
        foreach (var r in Fallen)
        {
            r.Enabled = true;
        }
        var body = Body;
        body.Motion = BodyMotion.Dynamic;
        var height = Model?.CentreHeight ?? 1f;
        // It tips away from the car about its foot, as if hinged at the ground: the middle moves with the
        // turn and the foot stays, rather than cartwheeling about its middle with the foot flung up. Gravity
        // does the rest; the turn it starts with is about what a fall from upright ends with (√(3g / length)
        // for a pole), so it lands rather than flips over.
        var tip = TipAxis(direction);
        var fall = Vector3.Cross(tip, Vector3.UnitY);
        var spin = Math.Clamp(MathF.Max((0.9f + (0.05f * speed)) / MathF.Sqrt(MathF.Max(height, 0.3f)), 1.4f * OverTheEdge()), 0.5f, 4f);
        _tipAxis = tip;
        _tippingLeft = TippingSeconds;
        body.AngularVelocity = tip * spin;
        body.Velocity = (fall * (spin * height)) + (direction * (0.2f * speed)) + (Vector3.UnitY * 0.2f);
        car.GoOnThrough(SpeedKept);
        _passing = car.Body;
        _passingLeft = PassThroughSeconds;
        _passedFor = 0f;
        PhysicsWorld.Of(Engine).IgnoreCollisions(body, car.Body, true);
        var furniture = Engine.Services.Get<StreetFurniture>();
        furniture = Component.Alive(furniture) ? furniture : null;
        furniture?.Follow(this);
        var sound = KnockSound ?? furniture?.KnockSound;
        if (Component.Alive(sound) && sound.IsActiveAndEnabled && Constants.IsSoundOn() == 1)
        {
            sound.Volume = Math.Clamp(0.35f + (speed / 12f), 0.35f, 1f);
            sound.Play();
        }
    }

    /// <summary>
    /// The turn, radians per second, that just carries a squat piece (a hydrant, a bench) standing on its
    /// narrow side over its bottom edge: the lift of its middle as it rocks onto the edge, paid for by the
    /// turn about that edge. Tall pieces need next to none.
    /// </summary>
    private float OverTheEdge()
    {
        var size = Model?.Size ?? Vector3.One;
        var up = size.Y / 2f;
        var across = MathF.Min(size.X, size.Z) / 2f;
        var lift = MathF.Sqrt((up * up) + (across * across)) - up;
        var inertia = 4f * ((up * up) + (across * across)) / 3f;
        return MathF.Sqrt(2f * 9.81f * lift / inertia);
    }

    /// <summary>Whether its box, a little grown, reaches into <paramref name="car"/>'s colliders.</summary>
    private bool Overlaps(PhysicsBody body, PhysicsBody car)
    {
        var half = ((Model?.Size ?? Vector3.One) / 2f) + new Vector3(0.05f);
        PhysicsWorld.Of(Engine).OverlapBox(body.Position, half, body.Rotation, _overlapping);
        var touching = false;
        foreach (var collider in _overlapping)
        {
            touching |= collider.SceneObject == car.SceneObject || collider.SceneObject.Parent == car.SceneObject;
        }
        _overlapping.Clear();
        return touching;
    }

    /// <summary>
    /// The axis it is tipped about: across <paramref name="direction"/>, or, for a piece longer than it
    /// is deep (a bench), its long side, so it falls over on its back or front and not end over end.
    /// </summary>
    private Vector3 TipAxis(Vector3 direction)
    {
        var size = Model?.Size ?? Vector3.One;
        if (MathF.Abs(size.X - size.Z) > 0.25f * MathF.Max(size.X, size.Z))
        {
            var local = size.X > size.Z ? Vector3.UnitX : Vector3.UnitZ;
            var along = Vector3.Transform(local, Transform.Rotation);
            along = Vector3.Normalize(along with { Y = 0f });
            var across = direction - (along * Vector3.Dot(direction, along));
            if (across.LengthSquared() < 1e-4f)
            {
                across = Vector3.Cross(along, Vector3.UnitY);
            }
            direction = Vector3.Normalize(across);
        }
        return Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
    }

    /// <summary>
    /// One physics step of what follows a knock, run by the scene's <see cref="StreetFurniture"/>: the car
    /// stops passing through once the two no longer overlap, and for a moment, while it still stands more
    /// than about 70° upright and is not already turning over, it is pushed on over, so a piece met off its
    /// middle falls rather than rocking back up. False once there is nothing more to do.
    /// </summary>
    internal bool StepAfterKnock(float dt)
    {
        if (_body is not { } body)
        {
            return false;
        }
        if (_passingLeft > 0f)
        {
            _passingLeft -= dt;
            _passedFor += dt;
            if (_passingLeft <= 0f && Component.Alive(_passing))
            {
                if (_passedFor < LongestPassThrough && Overlaps(body, _passing))
                {
                    _passingLeft = 0.1f;
                }
                else
                {
                    PhysicsWorld.Of(Engine).IgnoreCollisions(body, _passing, false);
                    _passing = null;
                }
            }
        }
        if (_tippingLeft > 0f)
        {
            _tippingLeft -= dt;
            if (Vector3.Transform(Vector3.UnitY, body.Rotation).Y > 0.35f && Vector3.Dot(body.AngularVelocity, _tipAxis) < MinTipping)
            {
                body.AngularVelocity += _tipAxis * (TippingPush * dt);
            }
        }
        return _passingLeft > 0f || _tippingLeft > 0f;
    }

    protected override void OnCollisionStart(SceneObject other)
    {
        if (!IsKnocked && other.GetComponent<CarController>() is { } car)
        {
            KnockOver(car);
        }
    }
}

/// <summary>
/// The street furniture of a scene, on the city's furniture object: the sound every knock makes, and the
/// pieces just knocked loose, stepped until they have fallen (so the hundreds standing cost no step of their
/// own). Reached through the engine's services, also by furniture a level places (stops, the stand).
/// </summary>
public sealed class StreetFurniture : Component
{
    // Room for more pieces falling at once than a car knocks over in a few seconds.
    private readonly List<KnockableProp> _falling = new(64);

    public AudioSource? KnockSound { get; set; }

    /// <summary>Pieces knocked loose that are still falling.</summary>
    public int Falling => _falling.Count;

    internal void Follow(KnockableProp prop)
    {
        if (!_falling.Contains(prop))
        {
            _falling.Add(prop);
        }
    }

    protected override void OnCreated() => Engine.Services.Set(this);

    protected override void OnPhysicsStep()
    {
        for (var i = _falling.Count - 1; i >= 0; i--)
        {
            var prop = _falling[i];
            if (!Component.Alive(prop) || !prop.StepAfterKnock(EngineTime.FixedDeltaTime))
            {
                _falling.RemoveAt(i);
            }
        }
    }
}
