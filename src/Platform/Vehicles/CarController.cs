using System.Numerics;
using CityFare.Platform.Audio;
using CityFare.Platform.Engine;
using CityFare.Platform.Physics;

namespace CityFare.Platform.Vehicles;

/// <summary>
/// A driveable car: sits on a scene object with a dynamic <see cref="PhysicsBody"/> and the
/// chassis colliders, and drives it on ray-cast wheels every physics step. Only an enabled car
/// marked as the player's takes input, from the enabled <see cref="DrivingControls"/>; any
/// other car, or the player's car while no controls are enabled, rolls to a stop. A car left
/// on its roof or its side is stood back on its wheels where it lies; one stranded with no
/// wheel on the ground (beached on an obstacle) goes back to where it last stood on all four.
/// Its look follows the driving: wheel visuals spin and steer, a body visual leans and pitches
/// with the suspension, and <see cref="IsBraking"/> tells brake lights when to light up.
/// </summary>
public sealed class CarController : Component
{
    private Wheel[] _wheels = Wheel.StandardSet();
    private CarSimulation _simulation;
    private PhysicsBody? _body;
    private float _flippedFor;
    private float _strandedFor;
    private (Vector3 Position, Quaternion Rotation)? _lastFirmPose;
    private Vector3 _velocityBefore;
    private Vector3 _angularVelocityBefore;

    public CarController() => _simulation = new CarSimulation(_wheels);

    /// <summary>Marks the car the player drives (and the chase camera follows).</summary>
    public bool IsPlayerCar { get; set; } = true;

    public CarTuning Tuning { get; set; } = new();

    public IReadOnlyList<Wheel> Wheels => _wheels;

    /// <summary>The input of the last physics step.</summary>
    public DrivingInput Input { get; private set; }

    /// <summary>Forward speed in metres per second, negative when rolling backwards.</summary>
    public float ForwardSpeed => _body is null ? 0f : Vector3.Dot(_body.Velocity, Vector3.Transform(Vector3.UnitZ, _body.Rotation));

    public float SpeedKmh => MathF.Abs(ForwardSpeed) * 3.6f;

    public int GroundedWheels => _simulation.GroundedWheels;

    /// <summary>Engine sound pitch for the audio model: 0.7 at idle rising to 2 at top speed, a little higher on the gas.</summary>
    public float EnginePitch { get; private set; } = 0.7f;

    /// <summary>A looping engine sound whose pitch follows <see cref="EnginePitch"/> every frame.</summary>
    public AudioSource? EngineSound { get; set; }

    /// <summary>True while a pedal or the handbrake is braking the car.</summary>
    public bool IsBraking => _simulation.Braking;

    /// <summary>
    /// A child drawn as the car's body (without the wheels): it leans into the side whose springs
    /// are pressed in and pitches over the axle that carries more, by <see cref="LeanGain"/> times
    /// what the suspension alone shows, so the car reads as sprung.
    /// </summary>
    public SceneObject? BodyVisual { get; set; }

    /// <summary>How many times its own suspension angle the body visual leans and pitches.</summary>
    public float LeanGain { get; set; } = 2.5f;

    /// <summary>Largest lean or pitch of the body visual, degrees.</summary>
    public float MaxLean { get; set; } = 5f;

    /// <summary>Raised when the chassis strikes something solid: what it hit, how fast the car was going, and where.</summary>
    public event Action<CarImpact>? Impact;

    /// <summary>
    /// Where the driver's reset (R) puts the car, chosen by the game: a pose on the road (the nearest
    /// lane, facing the way), or none to stand it upright where it is. Flipped or stranded, the car
    /// still recovers where it lies.
    /// </summary>
    public Func<CarController, (Vector3 Position, Quaternion Rotation)?>? RecoveryPose { get; set; }

    /// <summary>How many times the car was put back on its wheels.</summary>
    public int ResetCount { get; private set; }

    public PhysicsBody? Body => _body;

    /// <summary>The enabled car marked as the player's, if any.</summary>
    public static CarController? ActivePlayerCar(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return VehicleRegistry.Of(engine).PlayerCar;
    }

    /// <summary>The car's velocity before the last physics step's contacts pushed it: how it was going into what it struck.</summary>
    public Vector3 VelocityBeforeStep => _velocityBefore;

    /// <summary>
    /// Something the car struck gave way (street furniture knocked loose): the car goes on as it went
    /// before the step that struck it, with <paramref name="keep"/> of its speed, instead of stopping
    /// as it would at a solid.
    /// </summary>
    public void GoOnThrough(float keep)
    {
        if (_body is not { Motion: BodyMotion.Dynamic } body)
        {
            return;
        }
        keep = Math.Clamp(keep, 0f, 1f);
        var before = _velocityBefore;
        // Only the ground plane's part is scaled: the suspension keeps its own bounce.
        body.Velocity = new Vector3(before.X * keep, body.Velocity.Y, before.Z * keep);
        body.AngularVelocity = _angularVelocityBefore;
    }

    /// <summary>Stands the car upright where it is, facing the way it faced, a little above the ground, at rest.</summary>
    public void ResetOnWheels()
    {
        if (_body is null)
        {
            return;
        }
        var forward = Vector3.Transform(Vector3.UnitZ, _body.Rotation);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-4f)
        {
            var up = Vector3.Transform(Vector3.UnitY, _body.Rotation);
            flat = new Vector3(-up.X, 0f, -up.Z);
        }
        var heading = flat.LengthSquared() < 1e-4f ? Quaternion.Identity : Transform.LookRotation(flat, Vector3.UnitY);
        _body.Teleport(_body.Position + new Vector3(0f, 1f, 0f), heading);
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        _flippedFor = 0f;
        _strandedFor = 0f;
        ResetCount++;
    }

    protected internal override void OnEnabled()
    {
        _body = GetComponent<PhysicsBody>();
        if (_body is null)
        {
            Engine.Log.Error($"CarController on '{Name}' needs a PhysicsBody on the same object; the car will not drive.");
        }
        else
        {
            _body.Mass = Tuning.Mass;
            _body.CanSleep = false;
            // Drag and rolling resistance slow the car; Jitter2's per-step damping would cap its speed.
            _body.LinearDamping = 0f;
        }
        VehicleRegistry.Of(Engine).Add(this);
    }

    protected internal override void OnDisabled() => VehicleRegistry.Of(Engine).Remove(this);

    protected internal override void OnPhysicsStep()
    {
        if (_body is not { IsActiveAndEnabled: true, Motion: BodyMotion.Dynamic } body)
        {
            return;
        }
        var controls = IsPlayerCar ? VehicleRegistry.Of(Engine).Controls : null;
        Input = controls?.Read() ?? DrivingInput.None;
        var dt = EngineTime.FixedDeltaTime;
        _velocityBefore = body.Velocity;
        _angularVelocityBefore = body.AngularVelocity;
        _simulation.Step(PhysicsWorld.Of(Engine), body, Tuning, Input, dt);
        EnginePitch = 0.7f + (1.3f * Math.Clamp(MathF.Abs(ForwardSpeed) / Tuning.TopSpeed, 0f, 1f)) + (0.1f * Math.Clamp(Input.Throttle, 0f, 1f));
        WatchForRecovery(body, dt);
    }

    protected internal override void OnFrame()
    {
        if (Component.Alive(EngineSound))
        {
            EngineSound.Pitch = EnginePitch;
        }
        var reach = Tuning.SuspensionTravel;
        foreach (var wheel in _wheels)
        {
            if (wheel.Visual is not { } visual)
            {
                continue;
            }
            visual.Transform.LocalPosition = wheel.MountPoint - (Vector3.UnitY * (reach - wheel.Compression));
            visual.Transform.LocalRotation =
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, -wheel.SteerAngle * MathF.PI / 180f)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, wheel.SpinAngle * MathF.PI / 180f);
        }
        Lean();
    }

    protected internal override void OnCollisionStart(SceneObject other)
    {
        if (_body is null || Impact is null)
        {
            return;
        }
        // Jitter2 has already pushed the car back this step; the velocity before it says how hard it struck.
        var velocity = _velocityBefore;
        var speed = velocity.Length();
        var centre = _body.Position;
        var point = centre;
        if (speed > 1e-3f && PhysicsWorld.Of(Engine).RayCast(centre, velocity, 6f, out var hit, ignore: _body))
        {
            point = hit.Point;
        }
        Impact.Invoke(new CarImpact(other, speed, point));
    }

    /// <summary>Tilts the body visual by the compression differences across the car and between the axles.</summary>
    private void Lean()
    {
        if (BodyVisual is null)
        {
            return;
        }
        // Left minus right, front minus rear: the mean compression differences, per metre of track and wheelbase.
        float side = 0f, axle = 0f, width = 0f, length = 0f;
        foreach (var wheel in _wheels)
        {
            var m = wheel.MountPoint;
            side += wheel.Compression * MathF.Sign(m.X);
            axle += wheel.Compression * MathF.Sign(m.Z);
            width = MathF.Max(width, MathF.Abs(m.X) * 2f);
            length = MathF.Max(length, MathF.Abs(m.Z) * 2f);
        }
        var half = _wheels.Length / 2f;
        var limit = MaxLean * MathF.PI / 180f;
        var roll = width > 0f ? Math.Clamp(LeanGain * side / half / width, -limit, limit) : 0f;
        var pitch = length > 0f ? Math.Clamp(LeanGain * axle / half / length, -limit, limit) : 0f;
        // +X is the car's left: a pressed-in left side dips the left (a turn about −Z), a pressed-in front dips the nose.
        BodyVisual.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -roll) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
    }

    private void WatchForRecovery(PhysicsBody body, float dt)
    {
        if (Input.Reset)
        {
            if (RecoveryPose?.Invoke(this) is { } pose)
            {
                PlaceAt(body, pose.Position, pose.Rotation);
            }
            else
            {
                ResetOnWheels();
            }
            return;
        }
        var upright = Vector3.Transform(Vector3.UnitY, body.Rotation).Y;
        if (GroundedWheels == _wheels.Length && upright > 0.9f)
        {
            _lastFirmPose = (body.Position, body.Rotation);
        }
        var slow = body.Velocity.Length() < 2f;
        _flippedFor = upright < 0.3f && slow ? _flippedFor + dt : 0f;
        _strandedFor = GroundedWheels == 0 && slow && upright >= 0.3f ? _strandedFor + dt : 0f;
        if (_flippedFor >= Tuning.FlippedResetDelay)
        {
            ResetOnWheels();
        }
        else if (_strandedFor >= Tuning.StrandedResetDelay)
        {
            ReturnToFirmGround(body);
        }
    }

    /// <summary>Puts the car at rest at a pose: its wheels just touching the road there.</summary>
    private void PlaceAt(PhysicsBody body, Vector3 position, Quaternion rotation)
    {
        body.Teleport(position, rotation);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        _flippedFor = 0f;
        _strandedFor = 0f;
        ResetCount++;
    }

    private void ReturnToFirmGround(PhysicsBody body)
    {
        if (_lastFirmPose is not { } pose)
        {
            ResetOnWheels();
            return;
        }
        body.Teleport(pose.Position + new Vector3(0f, 0.2f, 0f), pose.Rotation);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        _strandedFor = 0f;
        ResetCount++;
    }
}
