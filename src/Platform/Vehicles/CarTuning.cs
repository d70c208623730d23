namespace CityFare.Platform.Vehicles;

/// <summary>
/// How a car drives. The defaults make a nimble city taxi: about 90 km/h flat out, brisk
/// brakes, light steering at speed and rear tyres that let go a little before the front.
/// Forces are in newtons, lengths in metres, angles in degrees.
/// </summary>
public sealed class CarTuning
{
    public float Mass { get; init; } = 1200f;

    /// <summary>Forward speed where the engine stops pulling, metres per second (25 m/s = 90 km/h).</summary>
    public float TopSpeed { get; init; } = 25f;

    public float ReverseTopSpeed { get; init; } = 6f;

    /// <summary>Peak drive force shared by the driven wheels.</summary>
    public float EngineForce { get; init; } = 9500f;

    public float ReverseForce { get; init; } = 5000f;

    public TorqueCurve TorqueCurve { get; init; } = TorqueCurve.Street;

    public TorqueCurve ReverseCurve { get; init; } = TorqueCurve.Reverse;

    /// <summary>Brake force of all wheels together, 70 % front, 30 % rear; the tyres' grip limits it.</summary>
    public float BrakeForce { get; init; } = 15000f;

    /// <summary>Extra brake force on the rear wheels while the handbrake is held.</summary>
    public float HandbrakeForce { get; init; } = 8000f;

    /// <summary>Slowing with no pedal pressed (engine braking), metres per second squared: strong enough that letting go of the gas before a corner is enough to take it.</summary>
    public float CoastDeceleration { get; init; } = 2.5f;

    public float RollingResistance { get; init; } = 0.015f;

    /// <summary>Air drag: newtons per (metre per second) squared.</summary>
    public float AirDrag { get; init; } = 0.3f;

    public float WheelRadius { get; init; } = 0.34f;

    /// <summary>Suspension travel from fully extended to fully compressed.</summary>
    public float SuspensionTravel { get; init; } = 0.3f;

    /// <summary>Spring rate of one wheel, newtons per metre.</summary>
    public float SpringRate { get; init; } = 36000f;

    /// <summary>Damper rate of one wheel, newton-seconds per metre.</summary>
    public float DamperRate { get; init; } = 3800f;

    /// <summary>Newtons per metre of compression difference across an axle.</summary>
    public float AntiRollRate { get; init; } = 12000f;

    /// <summary>Front wheel lock at a standstill.</summary>
    public float MaxSteerAngle { get; init; } = 35f;

    /// <summary>Front wheel lock at top speed; steering narrows evenly in between.</summary>
    public float TopSpeedSteerAngle { get; init; } = 9f;

    /// <summary>How fast the front wheels turn, degrees per second.</summary>
    public float SteerRate { get; init; } = 160f;

    /// <summary>Tyre friction coefficients.</summary>
    public float FrontGrip { get; init; } = 1.15f;

    public float RearGrip { get; init; } = 1.1f;

    /// <summary>Share of a tyre's sideways slip removed each physics step before grip runs out (0 … 1).</summary>
    public float CorneringStiffness { get; init; } = 0.75f;

    /// <summary>Rear grip while the handbrake is held, as a share of normal grip: the tail slides out.</summary>
    public float HandbrakeGrip { get; init; } = 0.35f;

    /// <summary>Tyre forces act this far above the contact patch, which keeps the body from leaning over.</summary>
    public float ForceLift { get; init; } = 0.3f;

    /// <summary>Seconds upside down or on its side (nearly still) before the car is put back on its wheels.</summary>
    public float FlippedResetDelay { get; init; } = 2.5f;

    /// <summary>Seconds with no wheel on the ground and nearly still before the car is put back on its wheels.</summary>
    public float StrandedResetDelay { get; init; } = 3f;
}
