/*
 * Checks the car's handling in simulation: resting on its suspension, accelerating, steering,
 * braking, reversing, sliding and hitting a wall. Each test holds keys on a DrivingRig, advances
 * simulated time and compares speed, position and heading with ranges, not exact values, so tuning
 * can shift a little without breaking them. The car starts near the origin facing +z, which lets z
 * stand for distance covered and Forward.Z for how straight it still points. Changing the tuning
 * in earnest means revisiting these ranges.
 */
using System.Numerics;
using CityFare.Platform.Input;
using CityFare.Platform.Physics;
using CityFare.Platform.Tests.Physics;

namespace CityFare.Platform.Tests.Vehicles;

public sealed class CarDrivingTests : IDisposable
{
    private readonly DrivingRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Nothing is driven here: the rig hands over a car that has already come to rest.
    /// </summary>
    [Fact]
    public void The_car_settles_on_its_four_wheels()
    {
        Assert.Equal(4, _rig.Car.GroundedWheels);
        Assert.InRange(_rig.Position.Y, 0.45f, 0.65f);
        Assert.InRange(_rig.CarObject.Transform.Up.Y, 0.999f, 1.001f);
        Assert.InRange(_rig.Body.Velocity.Length(), 0f, 0.05f);
    }

    [Fact]
    public void Wheel_visuals_hang_on_the_suspension_and_the_front_ones_steer()
    {
        // ToList forces the visuals to be created now. Left lazy, the query would run only when
        // first read, and the wheels would have nothing to move during the drive.
        var visuals = _rig.Car.Wheels.Select((w, i) =>
        {
            w.Visual = _rig.CarObject.CreateChild($"Wheel{i}");
            return w.Visual;
        }).ToList();
        _rig.Hold(Key.D);
        _rig.Drive(0.5f);

        var travel = _rig.Car.Tuning.SuspensionTravel;
        for (var i = 0; i < 4; i++)
        {
            var wheel = _rig.Car.Wheels[i];
            Assert.InRange(wheel.Compression, 0.05f, 0.12f);
            // The suspension hangs below its mount by the travel that is not compressed, so a more
            // compressed wheel sits higher.
            Assert.Equal(wheel.MountPoint.Y - (travel - wheel.Compression), visuals[i].Transform.LocalPosition.Y, 1e-4f);
        }
        // Turned to the right (−x) in front, straight behind.
        Assert.True(visuals[0].Transform.Forward.X < -0.4f);
        Assert.True(visuals[1].Transform.Forward.X < -0.4f);
        Assert.InRange(visuals[2].Transform.Forward.X, -0.01f, 0.01f);
    }

    /// <summary>
    /// The lower bound on z and the narrow band on x together show that the speed is spent going
    /// forward and that the car does not pull to one side.
    /// </summary>
    [Fact]
    public void Gas_accelerates_the_car_straight_ahead()
    {
        _rig.Hold(Key.W);
        _rig.Drive(1.5f);

        Assert.InRange(_rig.Car.ForwardSpeed, 9f, 14f);
        Assert.True(_rig.Position.Z > 6f);
        Assert.InRange(_rig.Position.X, -0.05f, 0.05f);
        Assert.InRange(_rig.Forward.Z, 0.999f, 1.001f);
    }

    /// <summary>
    /// 90 km/h is 25 m/s. Reaching the range is not enough: gaining at most 2 km/h in the sixth
    /// second shows that the speed has levelled off.
    /// </summary>
    [Fact]
    public void Flat_out_the_car_tops_out_at_about_90_kmh()
    {
        _rig.Hold(Key.Up);
        _rig.Drive(5f);
        var atFive = _rig.Car.SpeedKmh;
        _rig.Drive(1f);

        Assert.InRange(_rig.Car.SpeedKmh, 85f, 95f);
        Assert.InRange(_rig.Car.SpeedKmh - atFive, 0f, 2f);
        Assert.Equal(4, _rig.Car.GroundedWheels);
    }

    [Theory]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.A, -1f)]
    [InlineData(Key.Left, -1f)]
    public void Steering_turns_the_car_towards_that_side(Key steer, float side)
    {
        // Taken before driving, because the car's own right axis turns with it and would no longer
        // be a fixed reference.
        var right = _rig.CarObject.Transform.Right;
        _rig.Hold(Key.W);
        _rig.Drive(1.5f);
        _rig.Hold(steer);
        _rig.Drive(1.5f);

        // Heading and path both swing towards the steered side, and the car stays on its wheels.
        Assert.True(Vector3.Dot(_rig.Forward, right) * side > 0.5f, $"forward {_rig.Forward}");
        Assert.True(Vector3.Dot(_rig.Position, right) * side > 3f, $"position {_rig.Position}");
        Assert.True(_rig.CarObject.Transform.Up.Y > 0.95f);
        Assert.Equal(4, _rig.Car.GroundedWheels);
    }

    /// <summary>
    /// The brake key has to be let go once the car is nearly still, since holding it at a
    /// standstill starts reversing. The distance includes the final second, so a car that rolled on
    /// would exceed it.
    /// </summary>
    [Fact]
    public void The_brake_brings_the_car_to_a_stop()
    {
        _rig.Hold(Key.W);
        _rig.Drive(2f);
        Assert.True(_rig.Car.ForwardSpeed > 13f);
        var from = _rig.Position;

        _rig.Release(Key.W);
        _rig.Hold(Key.S);
        var took = _rig.DriveUntil(() => _rig.Car.ForwardSpeed < 0.3f, 4f);
        _rig.Release(Key.S);
        _rig.Drive(1f);

        Assert.NotNull(took);
        Assert.InRange(took.Value, 1f, 2.5f);
        Assert.InRange(Vector3.Distance(from, _rig.Position), 8f, 20f);
        Assert.InRange(_rig.Body.Velocity.Length(), 0f, 0.1f);
    }

    /// <summary>
    /// Forward speed is negative in reverse, so the range runs from the tuned limit, with 0.2 to
    /// spare, up to −4. The heading check rules out a car that turned round and drove off forwards.
    /// </summary>
    [Fact]
    public void Holding_the_brake_at_a_standstill_reverses_slowly()
    {
        _rig.Hold(Key.Down);
        _rig.Drive(3f);

        Assert.InRange(_rig.Car.ForwardSpeed, -_rig.Car.Tuning.ReverseTopSpeed - 0.2f, -4f);
        Assert.True(_rig.Position.Z < -6f);
        Assert.InRange(_rig.Forward.Z, 0.999f, 1.001f);
    }

    /// <summary>
    /// The two rigs get the same gas and steering for the same number of steps, and the handbrake
    /// is the sole difference, so any extra rotation comes from it.
    /// </summary>
    [Fact]
    public void The_handbrake_lets_the_tail_slide_round_in_a_turn()
    {
        using var gripping = new DrivingRig();
        foreach (var rig in new[] { _rig, gripping })
        {
            rig.Hold(Key.W);
            rig.Drive(2f);
            rig.Hold(Key.D);
        }
        _rig.Hold(Key.Space);
        var slid = false;
        for (var i = 0; i < 40; i++)
        {
            _rig.Drive(DrivingRig.Step);
            gripping.Drive(DrivingRig.Step);
            // Latches once both rear wheels slide in the same step; a slide that ends before the
            // loop does still counts.
            slid |= _rig.Car.Wheels[2].IsSliding && _rig.Car.Wheels[3].IsSliding;
        }

        Assert.True(slid);
        // The angle to the starting direction +z. Rounding can push a unit vector's component
        // slightly past 1, where Acos returns NaN and the comparison below would fail, hence the
        // clamp.
        var turnedWithHandbrake = MathF.Acos(Math.Clamp(_rig.Forward.Z, -1f, 1f));
        var turnedGripping = MathF.Acos(Math.Clamp(gripping.Forward.Z, -1f, 1f));
        Assert.True(turnedWithHandbrake > turnedGripping * 1.2f, $"{turnedWithHandbrake} vs {turnedGripping}");
        Assert.True(_rig.CarObject.Transform.Up.Y > 0.9f);
    }

    /// <summary>
    /// The probe is attached before the drive so that it records the impact. W stays held for all 6
    /// s, which at speeds of over 20 m/s would carry the car far beyond the wall at z = 30.5 if
    /// nothing stopped it.
    /// </summary>
    [Fact]
    public void The_car_stops_at_a_wall_of_boxes_instead_of_passing_through()
    {
        var log = new ContactLog();
        _rig.CarObject.AddComponent<ContactProbe>(p => p.Log = log);
        // Eleven columns of three boxes, with centres one unit apart and heights of 0.5, 1.5 and
        // 2.5, across the car's straight path.
        for (var x = -5; x <= 5; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                var box = _rig.Engine.CreateObject($"Brick{x}_{y}");
                box.Transform.Position = new Vector3(x, y + 0.5f, 30.5f);
                box.AddComponent<BoxCollider>();
            }
        }
        _rig.Hold(Key.W);
        _rig.Drive(6f);

        Assert.InRange(_rig.Position.Z, 25f, 28.2f);
        Assert.InRange(_rig.Car.ForwardSpeed, -1f, 1f);
        Assert.Contains(log.Entries, e => e.Kind == "hit" && e.Other.StartsWith("Brick", StringComparison.Ordinal));
    }
}
