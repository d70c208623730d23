/*
 * Drives a simulated car through a DrivingRig and checks what it shows: wheel spin, body lean,
 * brake lights and reports of collisions. Each test holds or releases keys, runs the simulation
 * for some seconds and then reads the car's state, or the local rotation of a child object it has
 * hung on the car as a visual. Speeds and poses come out of the physics, so the checks on them use
 * ranges or tolerances.
 */
using System.Numerics;
using CityFare.Platform.Input;
using CityFare.Platform.Physics;
using CityFare.Platform.Vehicles;

namespace CityFare.Platform.Tests.Vehicles;

/// <summary>What a car shows of its driving: wheels that roll and steer, a body that leans, brake lights, and the knocks it takes.</summary>
public sealed class CarLookTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one starts with its own
    /// settled car and no keys held.
    /// </summary>
    private readonly DrivingRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_wheels_roll_as_far_as_the_car_goes_and_backwards_in_reverse()
    {
        var visual = _rig.Car.Wheels[2].Visual = _rig.CarObject.CreateChild("Rear wheel");
        _rig.Hold(Key.W);
        _rig.Drive(1.5f);
        _rig.Release(Key.W);

        // Over a few steps the wheel turns by the distance travelled over its radius.
        var radius = _rig.Car.Tuning.WheelRadius;
        var before = _rig.Car.Wheels[2].SpinAngle;
        var from = _rig.Position;
        _rig.Drive(0.1f);
        // Taken modulo 360 so that a wrap of the angle does no harm: from 350 to 20 gives (20 -
        // 350 + 360) % 360 = 30. This holds only while the wheel makes less than one full turn in
        // the 0.1 s.
        var rolled = (_rig.Car.Wheels[2].SpinAngle - before + 360f) % 360f;
        var expected = Vector3.Distance(from, _rig.Position) / radius * 180f / MathF.PI;
        Assert.InRange(rolled, expected * 0.9f, expected * 1.1f);
        // The visual shows that roll: its forward axis is turned about the axle (X) by the spin angle.
        var spin = _rig.Car.Wheels[2].SpinAngle * MathF.PI / 180f;
        var forward = visual.Transform.LocalRotation;
        // Turning +Z about X by an angle gives a Y of minus its sine, so at 90 degrees of spin the
        // wheel's forward axis points straight down.
        Assert.Equal(-MathF.Sin(spin), Vector3.Transform(Vector3.UnitZ, forward).Y, 0.01f);

        _rig.Hold(Key.S);
        _rig.Drive(4f);
        Assert.True(_rig.Car.ForwardSpeed < -1f);
        before = _rig.Car.Wheels[2].SpinAngle;
        _rig.Drive(0.1f);
        var back = (_rig.Car.Wheels[2].SpinAngle - before + 360f) % 360f;
        // A backward roll comes out of the modulo as its complement: 30 degrees back reads as 330.
        // The range therefore means 1 to 180 degrees in reverse.
        Assert.InRange(back, 180f, 359f);
    }

    [Theory]
    [InlineData(new[] { Key.W }, 1f, false)]
    [InlineData(new[] { Key.S }, 1f, true)]
    [InlineData(new Key[0], 1f, false)]
    [InlineData(new[] { Key.Space }, 1f, true)]
    [InlineData(new[] { Key.S }, 4f, false)]
    public void Brake_lights_follow_the_brakes(Key[] held, float seconds, bool braking)
    {
        _rig.Hold(Key.W);
        _rig.Drive(1.5f);
        _rig.Release(Key.W);
        foreach (var key in held)
        {
            _rig.Hold(key);
        }
        // Four seconds on the brake stop the car and back it up: reversing is not braking.
        _rig.Drive(seconds);
        Assert.Equal(braking, _rig.Car.IsBraking);
    }

    [Fact]
    public void Standing_still_with_no_pedal_the_hold_brake_does_not_light_the_brake_lights()
    {
        _rig.Drive(1f);
        // Makes sure the car really is at rest, so that the next check is about a standing car and
        // not a coasting one.
        Assert.InRange(_rig.Car.ForwardSpeed, -0.1f, 0.1f);
        Assert.False(_rig.Car.IsBraking);
    }

    [Fact]
    public void The_body_leans_out_of_a_turn_and_its_nose_dips_under_braking()
    {
        var body = _rig.Car.BodyVisual = _rig.CarObject.CreateChild("Body");
        _rig.Hold(Key.W);
        _rig.Drive(2.5f);
        Assert.Equal(Quaternion.Identity, body.Transform.LocalRotation, new QuaternionTolerance(0.01f));

        // Turning right (−X), the left side (+X) is pressed in and dips.
        _rig.Hold(Key.D);
        _rig.Drive(0.8f);
        var leftSide = Vector3.Transform(Vector3.UnitX, body.Transform.LocalRotation);
        Assert.True(leftSide.Y < -0.01f, $"left side at {leftSide}");
        // A unit axis tilted by the lean dips by the sine of that angle, so this keeps the lean
        // within MaxLean, which is in degrees. The extra 1e-3 allows for rounding.
        Assert.True(leftSide.Y > -MathF.Sin(_rig.Car.MaxLean * MathF.PI / 180f) - 1e-3f);

        _rig.Release(Key.D, Key.W);
        // Time for the lean of the turn to die away; the braking that follows is kept short so
        // that the car is still slowing when the nose is read.
        _rig.Drive(1.5f);
        _rig.Hold(Key.S);
        _rig.Drive(0.3f);
        var nose = Vector3.Transform(Vector3.UnitZ, body.Transform.LocalRotation);
        Assert.True(nose.Y < -0.005f, $"nose at {nose}");
    }

    [Fact]
    public void Striking_a_wall_reports_what_was_hit_how_fast_and_where()
    {
        var wall = _rig.Engine.CreateObject("Wall");
        // Centred at z = 20.5 and 1 m deep, the wall has its near face at z = 20, which is the Z
        // expected of the impact point below.
        wall.Transform.Position = new Vector3(0f, 1f, 20.5f);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(10f, 2f, 1f));
        var impacts = new List<CarImpact>();
        _rig.Car.Impact += impacts.Add;
        _rig.Hold(Key.W);
        float? speedBefore = null;
        _rig.DriveUntil(() =>
        {
            if (impacts.Count == 0)
            {
                // Overwritten before each step until an impact arrives, so it ends up holding the
                // speed from just before the step in which the wall slowed the car.
                speedBefore = _rig.Car.ForwardSpeed;
            }
            return impacts.Count > 0;
        }, 10f);

        var impact = Assert.Single(impacts);
        Assert.Same(wall, impact.Other);
        Assert.NotNull(speedBefore);
        Assert.InRange(impact.Speed, speedBefore.Value * 0.9f, speedBefore.Value * 1.1f);
        Assert.True(impact.Speed > 5f);
        Assert.Equal(20f, impact.Point.Z, 0.05f);
    }

    private sealed class QuaternionTolerance(float tolerance) : IEqualityComparer<Quaternion>
    {
        /// <summary>
        /// The absolute value is needed because q and -q are the same rotation. For unit
        /// quaternions the dot product is the cosine of half the angle between them, so a tolerance
        /// of 0.01 accepts about 16 degrees.
        /// </summary>
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - tolerance;

        /// <summary>
        /// Values that compare equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(Quaternion q) => 0;
    }
}
