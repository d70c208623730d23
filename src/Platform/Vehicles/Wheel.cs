using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Physics;

namespace CityFare.Platform.Vehicles;

/// <summary>
/// One ray-cast wheel: where its suspension is mounted on the chassis (the car object's local
/// space), whether it steers and is driven, and what it did in the last physics step.
/// </summary>
public sealed class Wheel
{
    public Wheel(Vector3 mountPoint, bool steers, bool driven)
    {
        MountPoint = mountPoint;
        Steers = steers;
        Driven = driven;
    }

    /// <summary>Top of the suspension in the car's local space; the wheel hangs below it.</summary>
    public Vector3 MountPoint { get; }

    public bool Steers { get; }

    public bool Driven { get; }

    /// <summary>A child of the car object drawn as the wheel; moved to the wheel's place and turn every frame.</summary>
    public SceneObject? Visual { get; set; }

    public bool IsGrounded { get; internal set; }

    /// <summary>How far the suspension is pushed in, metres.</summary>
    public float Compression { get; internal set; }

    /// <summary>Spring and damper push on the chassis in the last step, newtons.</summary>
    public float Load { get; internal set; }

    /// <summary>Degrees the wheel is turned to the right.</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Roll of the wheel about its axle, degrees.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>True when the tyre needed more grip than it had in the last step.</summary>
    public bool IsSliding { get; internal set; }

    public Collider? Ground { get; internal set; }

    /// <summary>The usual four: steering front wheels, all four driven, for a car about 1.6 m wide and 2.65 m between axles.</summary>
    public static Wheel[] StandardSet() =>
    [
        new(new Vector3(0.8f, 0f, 1.35f), steers: true, driven: true),
        new(new Vector3(-0.8f, 0f, 1.35f), steers: true, driven: true),
        new(new Vector3(0.8f, 0f, -1.3f), steers: false, driven: true),
        new(new Vector3(-0.8f, 0f, -1.3f), steers: false, driven: true),
    ];
}
