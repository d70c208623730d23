/*
 * Turns driver input and wheel ray casts into impulses on a car's physics body. Step reads the
 * body's motion, derives the steering angle and pedal forces, finds the ground under the wheels,
 * shifts load across axles, computes tyre impulses and applies everything at the end. The stages
 * depend on that order because they pass data through shared fields: forward speed feeds steering
 * and pedals, and the per-wheel contacts carry suspension load to the tyre stage, where it caps
 * grip. The steering angle carries over between steps, and results are also written to the Wheel
 * objects.
 */
using System.Numerics;
using CityFare.Platform.Physics;

namespace CityFare.Platform.Vehicles;

/// <summary>
/// One physics step of a ray-cast car: each wheel's ray finds the ground, a spring and damper
/// hold the chassis up, an anti-roll bar evens the load across each axle, and each tyre pushes
/// along and across its heading within its grip. Everything acts as impulses before the
/// simulation step, so a push is felt in the step it is computed.
/// </summary>
internal sealed class CarSimulation
{
    private const float DegToRad = MathF.PI / 180f;

    private readonly Wheel[] _wheels;
    /// <summary>
    /// Indexed like _wheels; −1 marks a wheel with nothing opposite it.
    /// </summary>
    private readonly int[] _axlePartner;
    private readonly Contact[] _contacts;
    /// <summary>
    /// Degrees, positive to the right. It must survive between steps because steering moves towards
    /// its target at a limited rate.
    /// </summary>
    private float _steerAngle;

    public CarSimulation(Wheel[] wheels)
    {
        // The array is kept, not copied, while contacts and partners are sized and matched once
        // here, so its length and order must stay fixed afterwards.
        _wheels = wheels;
        _contacts = new Contact[wheels.Length];
        _axlePartner = FindAxlePartners(wheels);
    }

    public int GroundedWheels { get; private set; }

    /// <summary>True in a step where a pedal or the handbrake braked the car (not the hold at a standstill).</summary>
    public bool Braking { get; private set; }

    /// <summary>Forward speed at the start of the last step, metres per second (negative backwards).</summary>
    private float ForwardSpeed { get; set; }

    public void Step(PhysicsWorld world, PhysicsBody body, CarTuning tuning, DrivingInput input, float dt)
    {
        var rotation = body.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // With Y up and Z forward, the car's right is −X, so mount points with positive X are on
        // the left.
        var right = Vector3.Transform(-Vector3.UnitX, rotation);
        var velocity = body.Velocity;
        ForwardSpeed = Vector3.Dot(velocity, forward);

        Steer(tuning, input.Steer, dt);
        var (drive, brake) = Pedals(tuning, input);
        // Pedals returns a brake force below 0.5 m/s only for the standstill hold, so this
        // threshold filters that out. The handbrake counts at any speed.
        Braking = input.Handbrake || (brake > 0f && MathF.Abs(ForwardSpeed) >= 0.5f);
        FindGround(world, body, tuning, up);
        ApplyAntiRoll(tuning);
        ComputeTyres(body, tuning, input, drive, brake, up, forward, right, dt);
        // Every wheel is worked out from the same state before any push is applied, so no
        // wheel sees another's push and the car runs straight.
        for (var i = 0; i < _wheels.Length; i++)
        {
            ref readonly var contact = ref _contacts[i];
            if (contact.Grounded)
            {
                // Load is a force, so multiplying by dt makes it an impulse. It acts at the mount,
                // off the centre of the car, which lets uneven loads pitch and roll the body.
                body.AddImpulseAtPosition(up * (contact.Load * dt), contact.Mount);
                body.AddImpulseAtPosition(contact.TyreImpulse, contact.TyrePoint);
            }
        }
        // Drag grows with the square of speed: at 25 m/s the default 0.3 gives 0.3 × 625 = 187.5 N
        // against the motion.
        body.AddImpulse(-velocity * velocity.Length() * tuning.AirDrag * dt);
    }

    private void Steer(CarTuning tuning, float steer, float dt)
    {
        var speedShare = Math.Clamp(MathF.Abs(ForwardSpeed) / tuning.TopSpeed, 0f, 1f);
        // Blends linearly by speed in either direction: with the defaults, 35° at rest, 22° at
        // 12.5 m/s and 9° from 25 m/s up.
        var lockAngle = tuning.MaxSteerAngle + ((tuning.TopSpeedSteerAngle - tuning.MaxSteerAngle) * speedShare);
        var target = Math.Clamp(float.IsFinite(steer) ? steer : 0f, -1f, 1f) * lockAngle;
        var maxChange = tuning.SteerRate * dt;
        _steerAngle += Math.Clamp(target - _steerAngle, -maxChange, maxChange);
        foreach (var wheel in _wheels)
        {
            wheel.SteerAngle = wheel.Steers ? _steerAngle : 0f;
        }
    }

    /// <summary>Total drive force (negative backwards) and brake force asked for by the pedals.</summary>
    private (float Drive, float Brake) Pedals(CarTuning tuning, DrivingInput input)
    {
        var throttle = Clamp01(input.Throttle);
        var brakePedal = Clamp01(input.Brake);
        float drive = 0f, brake = 0f;
        if (throttle > 0f)
        {
            // Each pedal brakes while the car rolls against it faster than 0.5 m/s and drives
            // otherwise. With both pressed near standstill, the two drive forces partly cancel.
            if (ForwardSpeed < -0.5f)
            {
                brake += tuning.BrakeForce * throttle;
            }
            else
            {
                drive += throttle * tuning.EngineForce * tuning.TorqueCurve.Evaluate(ForwardSpeed / tuning.TopSpeed);
            }
        }
        if (brakePedal > 0f)
        {
            if (ForwardSpeed > 0.5f)
            {
                brake += tuning.BrakeForce * brakePedal;
            }
            else
            {
                drive -= brakePedal * tuning.ReverseForce * tuning.ReverseCurve.Evaluate(-ForwardSpeed / tuning.ReverseTopSpeed);
            }
        }
        if (throttle <= 0f && brakePedal <= 0f && MathF.Abs(ForwardSpeed) < 0.5f)
        {
            // Nearly stopped with no pedal: hold the car where it is.
            brake = tuning.BrakeForce;
        }
        return (drive, brake);
    }

    private void FindGround(PhysicsWorld world, PhysicsBody body, CarTuning tuning, Vector3 up)
    {
        var position = body.Position;
        var rotation = body.Rotation;
        var reach = tuning.SuspensionTravel + tuning.WheelRadius;
        GroundedWheels = 0;
        for (var i = 0; i < _wheels.Length; i++)
        {
            var wheel = _wheels[i];
            var mount = position + Vector3.Transform(wheel.MountPoint, rotation);
            if (!world.RayCast(mount, -up, reach, out var hit, ignore: body))
            {
                // A fresh contact clears last step's load and tyre impulse. Zero compression also
                // matters to the anti-roll stage, which still compares this wheel with its
                // partner.
                _contacts[i] = new Contact { Mount = mount };
                wheel.IsGrounded = false;
                wheel.Compression = 0f;
                wheel.Load = 0f;
                wheel.Ground = null;
                continue;
            }
            // With the default reach of 0.64 m, a hit at 0.5 m gives 0.14 m of compression, or
            // 5040 N of spring force. Hits nearer than the wheel radius stay at full travel.
            var compression = Math.Clamp(reach - hit.Distance, 0f, tuning.SuspensionTravel);
            // Positive while the mount moves down towards the ground, so damping adds load on
            // compression and removes it on rebound. The floor of zero below keeps the suspension
            // from pulling the car down.
            var closing = -Vector3.Dot(body.GetPointVelocity(mount), up);
            var load = MathF.Max(0f, (tuning.SpringRate * compression) + (tuning.DamperRate * closing));
            var normal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
            _contacts[i] = new Contact { Grounded = true, Mount = mount, Point = hit.Point, Normal = normal, Load = load };
            wheel.IsGrounded = true;
            wheel.Compression = compression;
            wheel.Ground = hit.Collider;
            GroundedWheels++;
        }
    }

    /// <summary>Moves load from the less to the more compressed wheel of an axle, so the body leans less.</summary>
    private void ApplyAntiRoll(CarTuning tuning)
    {
        for (var i = 0; i < _wheels.Length; i++)
        {
            var j = _axlePartner[i];
            // Skips wheels without a partner (−1) and handles a left-right pair once, from its
            // lower index.
            if (j <= i)
            {
                continue;
            }
            // Compressions of 0.15 m and 0.10 m at 12000 N/m move 600 N onto the first wheel and
            // off the second. An airborne partner counts as zero compression but receives no load.
            var force = tuning.AntiRollRate * (_wheels[i].Compression - _wheels[j].Compression);
            if (_contacts[i].Grounded)
            {
                _contacts[i].Load = MathF.Max(0f, _contacts[i].Load + force);
            }
            if (_contacts[j].Grounded)
            {
                _contacts[j].Load = MathF.Max(0f, _contacts[j].Load - force);
            }
        }
    }

    private void ComputeTyres(PhysicsBody body, CarTuning tuning, DrivingInput input, float drive, float brake, Vector3 up, Vector3 forward, Vector3 right, float dt)
    {
        // Drive is split among driven wheels that touch the ground, so a lifted wheel's share goes
        // to the others.
        var drivenOnGround = 0;
        for (var i = 0; i < _wheels.Length; i++)
        {
            if (_contacts[i].Grounded && _wheels[i].Driven)
            {
                drivenOnGround++;
            }
        }
        var massShare = tuning.Mass / _wheels.Length;
        var steer = _steerAngle * DegToRad;
        var steeredHeading = (forward * MathF.Cos(steer)) + (right * MathF.Sin(steer));
        var coasting = Clamp01(input.Throttle) <= 0f && Clamp01(input.Brake) <= 0f;
        for (var i = 0; i < _wheels.Length; i++)
        {
            var wheel = _wheels[i];
            ref var contact = ref _contacts[i];
            // Published here rather than in FindGround so that it includes the anti-roll shift.
            wheel.Load = contact.Load;
            wheel.IsSliding = false;
            if (!contact.Grounded)
            {
                continue;
            }
            var heading = wheel.Steers ? steeredHeading : forward;
            // Flattens the heading into the ground plane so tyre forces follow slopes. If the
            // heading is almost parallel to the normal, no direction remains and the tyre impulse
            // stays zero, though the suspension still pushes.
            var along = heading - (contact.Normal * Vector3.Dot(heading, contact.Normal));
            if (along.LengthSquared() < 1e-6f)
            {
                continue;
            }
            along = Vector3.Normalize(along);
            var side = Vector3.Normalize(Vector3.Cross(contact.Normal, along));
            var patchVelocity = body.GetPointVelocity(contact.Point);
            var alongSpeed = Vector3.Dot(patchVelocity, along);
            var sideSpeed = Vector3.Dot(patchVelocity, side);
            var handbraked = input.Handbrake && !wheel.Steers;

            var driveImpulse = wheel.Driven && drivenOnGround > 0 ? drive / drivenOnGround * dt : 0f;
            // With four wheels, two of them steering, 15000 N becomes 5250 N per front wheel and
            // 2250 N per rear wheel, which adds up to the full force again.
            var resist = (brake / _wheels.Length * (wheel.Steers ? 1.4f : 0.6f)) + (tuning.RollingResistance * contact.Load);
            if (handbraked)
            {
                resist += tuning.HandbrakeForce * 2f / _wheels.Length;
            }
            if (coasting)
            {
                resist += tuning.CoastDeceleration * massShare;
            }
            var rolled = alongSpeed + (driveImpulse / massShare);
            // Resistance is capped at the impulse that stops this wheel's share of the mass, so
            // braking cannot push the car backwards. At 0.1 m/s and 300 kg the cap is 30 N·s, even
            // if the brakes could give 105.
            var alongImpulse = driveImpulse - (MathF.Sign(rolled) * MathF.Min(resist * dt, MathF.Abs(rolled) * massShare));
            var sideImpulse = -sideSpeed * massShare * tuning.CorneringStiffness;

            var impulse = (along * alongImpulse) + (side * sideImpulse);
            var grip = (wheel.Steers ? tuning.FrontGrip : tuning.RearGrip) * (handbraked ? tuning.HandbrakeGrip : 1f);
            // Along and side impulses share one grip limit and shrink together, keeping their
            // direction, so hard braking leaves less for cornering. With grip 1.15, 3000 N and dt
            // 0.02 the limit is 69 N·s.
            var limit = grip * contact.Load * dt;
            var size = impulse.Length();
            wheel.IsSliding = size > limit;
            if (wheel.IsSliding)
            {
                impulse *= size > 0f ? limit / size : 0f;
            }
            contact.TyreImpulse = impulse;
            contact.TyrePoint = contact.Point + (up * tuning.ForceLift);
            // Distance over radius gives radians, converted to degrees. The remainder keeps its
            // sign, so reversing can give negative angles; an airborne wheel keeps its last angle.
            wheel.SpinAngle = (wheel.SpinAngle + (alongSpeed / tuning.WheelRadius * dt / DegToRad)) % 360f;
        }
    }

    /// <summary>For each wheel, the wheel across the same axle (same distance along, other side), or −1.</summary>
    private static int[] FindAxlePartners(Wheel[] wheels)
    {
        var partners = new int[wheels.Length];
        for (var i = 0; i < wheels.Length; i++)
        {
            partners[i] = -1;
            for (var j = 0; j < wheels.Length; j++)
            {
                var a = wheels[i].MountPoint;
                var b = wheels[j].MountPoint;
                // The standard set yields partners 1, 0, 3, 2. Centre wheels need the explicit X
                // check, since a sign of zero equals its own negation and two of them would
                // otherwise match.
                if (j != i && MathF.Abs(a.Z - b.Z) < 0.05f && MathF.Sign(a.X) == -MathF.Sign(b.X) && a.X != 0f)
                {
                    partners[i] = j;
                    break;
                }
            }
        }
        return partners;
    }

    /// <summary>
    /// NaN and both infinities become 0, a released pedal; Math.Clamp alone would let NaN through
    /// into the forces.
    /// </summary>
    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    /// <summary>
    /// A mutable struct held in an array: change it through the element or a ref, because edits to
    /// a local copy are lost. Without ground, just Mount is filled in.
    /// </summary>
    private struct Contact
    {
        public bool Grounded;
        public Vector3 Mount;
        public Vector3 Point;
        public Vector3 Normal;
        public float Load;
        public Vector3 TyreImpulse;
        public Vector3 TyrePoint;
    }
}
