using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Physics;

namespace CityFare.Platform.Vehicles;

/// <summary>
/// Moves its object behind and above the player's car, easing after it, looking a little ahead
/// and into turns. A sphere swept from the car to the camera pulls the camera in front of anything
/// solid in between, so neither a building nor a pole comes between them, and the sphere, wider
/// than the near clip plane's corners, keeps the view out of walls. The renderer's camera on the
/// same object draws from here. While the time scale is 0 it stands still.
/// </summary>
public sealed class ChaseCamera : Component
{
    private Vector3 _heading = Vector3.UnitZ;
    private Vector3 _lookOffset;
    private CarController? _followed;

    /// <summary>The car to follow; while it is unset or not enabled, the enabled car marked as the player's.</summary>
    public CarController? Target { get; set; }

    /// <summary>Distance behind the car, metres.</summary>
    public float Distance { get; set; } = 6.5f;

    /// <summary>Height above the car's origin, metres.</summary>
    public float Height { get; set; } = 2.6f;

    /// <summary>Height above the car's origin the camera looks at, and the ray to the camera starts from.</summary>
    public float PivotHeight { get; set; } = 1.1f;

    /// <summary>How quickly the camera catches up, per second.</summary>
    public float FollowSharpness { get; set; } = 6f;

    /// <summary>How quickly the camera swings round behind a turned car, per second.</summary>
    public float TurnSharpness { get; set; } = 4f;

    /// <summary>How far ahead of the car the camera looks, metres.</summary>
    public float LookAhead { get; set; } = 3f;

    /// <summary>Sideways look into a turn, metres per radian per second of turning, up to <see cref="MaxTurnLook"/>.</summary>
    public float TurnLook { get; set; } = 2.5f;

    /// <summary>At most 2 m: further, and a car in a tight turn slides under the on-screen pedals at the side of the view.</summary>
    public float MaxTurnLook { get; set; } = 2f;

    /// <summary>Radius of the sphere swept from the pivot to the camera: the room kept round the camera.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Space kept between the camera and a surface when the car itself is closer to it than <see cref="Radius"/>.</summary>
    public float WallMargin { get; set; } = 0.3f;

    /// <summary>Puts the camera straight at its place behind the car, with no easing.</summary>
    public void Snap()
    {
        if (FindCar() is not { } car)
        {
            return;
        }
        _heading = FlatForward(car, _heading);
        _lookOffset = Vector3.Zero;
        Place(car, Desired(car), 1f);
    }

    protected internal override void OnEnabled() => Snap();

    protected internal override void OnLateFrame()
    {
        var dt = Engine.Time.DeltaTime;
        if (dt <= 0f || FindCar() is not { } car)
        {
            return;
        }
        if (car != _followed)
        {
            Snap();
            return;
        }
        _heading = Vector3.Normalize(Vector3.Lerp(_heading, FlatForward(car, _heading), Ease(TurnSharpness, dt)));
        var position = Vector3.Lerp(Transform.Position, Desired(car), Ease(FollowSharpness, dt));
        Place(car, position, Ease(FollowSharpness, dt));
    }

    private CarController? FindCar()
    {
        var car = Component.Alive(Target) && Target.IsActiveAndEnabled ? Target : CarController.ActivePlayerCar(Engine);
        return car?.Body is null ? null : car;
    }

    private Vector3 Desired(CarController car) => car.Transform.Position - (_heading * Distance) + (Vector3.UnitY * Height);

    /// <summary>Sets the camera at <paramref name="position"/>, pulled in front of any wall, looking ahead of the car.</summary>
    private void Place(CarController car, Vector3 position, float lookEase)
    {
        _followed = car;
        var pivot = car.Transform.Position + (Vector3.UnitY * PivotHeight);
        var toCamera = position - pivot;
        var length = toCamera.Length();
        if (length > 1e-4f)
        {
            position = pivot + (toCamera / length * ClearDistance(car, pivot, toCamera / length, length));
        }
        var turning = car.Body!.AngularVelocity.Y;
        var left = Vector3.Cross(Vector3.UnitY, _heading);
        var wantedLook = left * Math.Clamp(turning * TurnLook, -MaxTurnLook, MaxTurnLook);
        _lookOffset = Vector3.Lerp(_lookOffset, wantedLook, lookEase);
        Transform.Position = position;
        Transform.LookAt(pivot + (_heading * LookAhead) + _lookOffset, Vector3.UnitY);
    }

    /// <summary>How far from the pivot towards the camera the view is clear of solids, up to <paramref name="length"/>.</summary>
    private float ClearDistance(CarController car, Vector3 pivot, Vector3 direction, float length)
    {
        var physics = PhysicsWorld.Of(Engine);
        if (!physics.SphereCast(pivot, Radius, direction, length, out var hit, ignore: car.Body))
        {
            return length;
        }
        if (hit.Distance > 0f)
        {
            return hit.Distance;
        }
        // The car stands so close to a wall that the sphere starts in it: fall back to a ray.
        return physics.RayCast(pivot, direction, length + WallMargin, out var rayHit, ignore: car.Body)
            ? MathF.Max(0f, rayHit.Distance - WallMargin)
            : length;
    }

    private static Vector3 FlatForward(CarController car, Vector3 fallback)
    {
        var forward = car.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        return flat.LengthSquared() < 1e-4f ? fallback : Vector3.Normalize(flat);
    }

    private static float Ease(float sharpness, float dt) => 1f - MathF.Exp(-sharpness * dt);
}
