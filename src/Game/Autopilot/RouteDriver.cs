using System.Numerics;
using CityFare.Platform.Vehicles;

namespace CityFare.Game.Autopilot;

/// <summary>What the driver wants from the pedals and the wheel for one frame.</summary>
internal readonly record struct DriveCommand(float Steer, float Gas, float Brake)
{
    public static DriveCommand Idle => default;
}

/// <summary>
/// Follows a <see cref="LanePath"/> like a careful driver: steers at a point a little ahead on
/// the path (further ahead the faster it goes), slows for corners and for the end of the path
/// when it has to stop there, and backs out when it finds itself stuck against something.
/// </summary>
internal sealed class RouteDriver
{
    private const float Wheelbase = 2.65f;
    private const float CruiseSpeed = 19f;
    private const float CornerSpeed = 7.5f;
    private const float Deceleration = 4.5f;
    private const float StuckSeconds = 1.2f;
    private const float ReverseSeconds = 1.4f;

    private float _progress;
    private float _stuckFor;
    private float _reversingFor;
    private float _reverseSteer;

    public LanePath? Path { get; private set; }

    /// <summary>Whether the car is to come to a stop at the end of the path (a passenger stop) or may drive through it.</summary>
    public bool StopAtEnd { get; private set; }

    public float Progress => _progress;

    public float Remaining => Path is null ? 0f : Path.Length - _progress;

    public void Follow(LanePath path, bool stopAtEnd)
    {
        Path = path;
        StopAtEnd = stopAtEnd;
        _progress = 0f;
        _stuckFor = 0f;
    }

    public void Clear() => Path = null;

    /// <summary>How far the car is from where it should be on the path.</summary>
    public float OffPath(Vector3 position) => Path is null ? 0f : Vector3.Distance(position with { Y = 0f }, Path.PointAt(_progress));

    public DriveCommand Drive(CarController car, float dt, float maxSteerDegrees, float topSpeedSteerDegrees, float topSpeed)
    {
        if (Path is null)
        {
            return Brake(car);
        }
        var position = car.Transform.Position;
        var speed = car.ForwardSpeed;
        _progress = Path.Project(position, MathF.Max(0f, _progress - 2f));
        if (_reversingFor > 0f)
        {
            _reversingFor -= dt;
            return new DriveCommand(_reverseSteer, 0f, 1f);
        }

        var lookAhead = Math.Clamp(4f + 0.55f * MathF.Abs(speed), 5f, 16f);
        var aim = Path.PointAt(_progress + lookAhead);
        var local = Vector3.Transform(aim - position, Quaternion.Inverse(car.Transform.Rotation));
        // The car's right is −X: a point to the right has negative local X.
        var alpha = MathF.Atan2(-local.X, MathF.Max(local.Z, -1e3f));
        var wanted = MathF.Atan(2f * Wheelbase * MathF.Sin(alpha) / MathF.Max(lookAhead, 1f));
        var lockNow = maxSteerDegrees + (topSpeedSteerDegrees - maxSteerDegrees) * Math.Clamp(MathF.Abs(speed) / topSpeed, 0f, 1f);
        // A little extra pull back towards the lane when the car has drifted off it (after a wide corner).
        var drift = Path.RightOf(position, _progress);
        var steer = Math.Clamp((wanted * 180f / MathF.PI / MathF.Max(lockNow, 1f)) - Math.Clamp(drift * 0.12f, -0.4f, 0.4f), -1f, 1f);

        var target = TargetSpeed();
        if (MathF.Abs(alpha) > 1.4f)
        {
            // The path lies behind: creep round on full lock.
            target = MathF.Min(target, 3f);
            steer = MathF.Sign(alpha);
        }
        var command = Pedals(speed, target, steer);
        WatchForStuck(command, speed, dt, steer);
        return command;
    }

    private float TargetSpeed()
    {
        var path = Path!;
        var target = CruiseSpeed;
        var (toCorner, cos) = path.NextCorner(_progress);
        if (float.IsFinite(toCorner))
        {
            var cornerSpeed = cos < 0f ? 3f : CornerSpeed;
            target = MathF.Min(target, MathF.Sqrt(cornerSpeed * cornerSpeed + 2f * Deceleration * MathF.Max(0f, toCorner - 4f)));
        }
        var remaining = path.Length - _progress;
        var endSpeed = StopAtEnd ? 0f : CornerSpeed;
        target = MathF.Min(target, MathF.Sqrt(endSpeed * endSpeed + 2f * Deceleration * MathF.Max(0f, remaining - 1f)));
        if (StopAtEnd && remaining < 1.5f)
        {
            target = 0f;
        }
        return target;
    }

    private static DriveCommand Pedals(float speed, float target, float steer)
    {
        var error = target - speed;
        if (target <= 0.05f)
        {
            return new DriveCommand(steer, 0f, speed > 0.3f ? 1f : 0f);
        }
        if (error > 0f)
        {
            return new DriveCommand(steer, Math.Clamp(0.35f + error * 0.3f, 0f, 1f), 0f);
        }
        return error < -1f && speed > 0.5f
            ? new DriveCommand(steer, 0f, Math.Clamp(-error * 0.25f, 0.15f, 1f))
            : new DriveCommand(steer, 0f, 0f);
    }

    private DriveCommand Brake(CarController car) => new(0f, 0f, car.ForwardSpeed > 0.3f ? 1f : 0f);

    /// <summary>Gas held with the car not moving means it is up against something: back off with the wheel the other way.</summary>
    private void WatchForStuck(DriveCommand command, float speed, float dt, float steer)
    {
        _stuckFor = command.Gas > 0.3f && MathF.Abs(speed) < 0.4f ? _stuckFor + dt : 0f;
        if (_stuckFor >= StuckSeconds)
        {
            _stuckFor = 0f;
            _reversingFor = ReverseSeconds;
            _reverseSteer = -MathF.Sign(steer == 0f ? 1f : steer);
        }
    }
}
