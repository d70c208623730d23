/*
 * Checks what reaches the car from the player's controls and how the car recovers when it cannot
 * drive on. Tests hold and release keys on a DrivingRig, let simulated time pass with Drive, and
 * read the car's controller and body. They cover switching the controls off, automatic and manual
 * resets, repeatability and the engine sound. Distances are in world units, with the car starting
 * out facing +z.
 */
using System.Numerics;
using CityFare.Platform.Audio;
using CityFare.Platform.Input;
using CityFare.Platform.Physics;
using CityFare.Platform.Vehicles;

namespace CityFare.Platform.Tests.Vehicles;

public sealed class CarControlTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test, so each test starts with its own rig and
    /// disposes it afterwards.
    /// </summary>
    private readonly DrivingRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// W stays held throughout, so hiding the canvas is the one thing that takes the gas away. The
    /// condition passed to DriveUntil doubles as a check: it compares each speed with the one
    /// before, allowing 0.001 of jitter, and a null result means the car did not stop within 5 s.
    /// </summary>
    [Fact]
    public void With_the_controls_canvas_inactive_the_car_gets_no_input_and_rolls_to_a_stop()
    {
        _rig.Hold(Key.W);
        _rig.Drive(0.7f);
        var speed = _rig.Car.ForwardSpeed;
        Assert.True(speed > 3.5f);

        _rig.Canvas.SetActive(false);
        var stopped = _rig.DriveUntil(() =>
        {
            Assert.True(_rig.Car.ForwardSpeed <= speed + 1e-3f, $"the car sped up without input: {speed} -> {_rig.Car.ForwardSpeed}");
            speed = _rig.Car.ForwardSpeed;
            return _rig.Body.Velocity.Length() < 0.05f;
        }, 5f);

        Assert.NotNull(stopped);
        Assert.Equal(DrivingInput.None, _rig.Car.Input);
        // One more second confirms that the car stays at rest and did not just pass through zero
        // speed.
        _rig.Drive(1f);
        Assert.InRange(_rig.Body.Velocity.Length(), 0f, 0.05f);
    }

    [Fact]
    public void A_car_not_marked_as_the_players_ignores_the_controls()
    {
        _rig.Car.IsPlayerCar = false;
        _rig.Hold(Key.W);
        _rig.Drive(2f);

        Assert.InRange(_rig.Position.Z, -0.05f, 0.05f);
        Assert.Null(CarController.ActivePlayerCar(_rig.Engine));
    }

    /// <summary>
    /// This test needs its own rig for the start pose: half a turn about z puts the car upside
    /// down, combined with a yaw of 0.7 so that it is not axis-aligned. Drift is measured on the
    /// ground plane, since the height changes as the car is righted.
    /// </summary>
    [Fact]
    public void A_car_on_its_roof_is_put_back_on_its_wheels()
    {
        using var rig = new DrivingRig(new Vector3(3f, 1.5f, 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f));
        rig.Drive(4.5f);

        Assert.Equal(1, rig.Car.ResetCount);
        Assert.True(rig.CarObject.Transform.Up.Y > 0.99f);
        Assert.Equal(4, rig.Car.GroundedWheels);
        Assert.InRange(Vector2.Distance(new(rig.Position.X, rig.Position.Z), new(3f, 2f)), 0f, 1.5f);
    }

    /// <summary>
    /// The post is centred at height 0.5 and 1 high, so its top is at 1 and the body is set down
    /// from 1.2. It stands far from the start, which makes a return to the remembered spot
    /// distinguishable from being righted in place.
    /// </summary>
    [Fact]
    public void A_car_beached_on_a_post_goes_back_to_where_it_last_stood_on_its_wheels()
    {
        var post = _rig.Engine.CreateObject("Post");
        post.Transform.Position = new Vector3(20f, 0.5f, 20f);
        post.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 1f, 1f));
        // Must be read before the teleport, as it is the spot the car should come back to.
        var firm = _rig.Position;

        // Set down on the post, the chassis rests on it with every wheel in the air.
        _rig.Body.Teleport(new Vector3(20f, 1.2f, 20f), Quaternion.Identity);
        _rig.Drive(1f);
        Assert.Equal(0, _rig.Car.GroundedWheels);
        _rig.Drive(3f);

        Assert.Equal(1, _rig.Car.ResetCount);
        Assert.InRange(Vector3.Distance(firm, _rig.Position), 0f, 0.3f);
        Assert.Equal(4, _rig.Car.GroundedWheels);
    }

    [Fact]
    public void R_puts_the_car_back_on_its_wheels_once_per_press()
    {
        // Two physics steps in the frame of the press: still one reset.
        _rig.Hold(Key.R);
        _rig.Host.RunFrame(2 * DrivingRig.Step);
        _rig.Release(Key.R);
        Assert.Equal(1, _rig.Car.ResetCount);
        // The reset lifts the car and lets it drop, so right after it the body is well above its
        // rest height of roughly half a unit.
        Assert.True(_rig.Position.Y > 1.3f);

        _rig.Drive(2f);
        Assert.Equal(1, _rig.Car.ResetCount);
        Assert.Equal(4, _rig.Car.GroundedWheels);
    }

    /// <summary>
    /// Two fresh rigs play the same script, and position and heading at every step are compared
    /// exactly, without tolerance. Anything that depends on real time or on state left over from
    /// another run would show up here.
    /// </summary>
    [Fact]
    public void The_same_inputs_drive_the_same_path()
    {
        static List<Vector3> Run()
        {
            using var rig = new DrivingRig();
            var track = new List<Vector3>();
            (Key[] Keys, float Seconds)[] script =
            [
                ([Key.W], 1.5f), ([Key.W, Key.D], 1f), ([Key.W, Key.D, Key.Space], 0.6f), ([Key.A], 0.8f), ([Key.S], 1f),
            ];
            // Keys are released after each entry, so an entry has to list W again to keep the gas
            // on; no step runs in between.
            foreach (var (keys, seconds) in script)
            {
                foreach (var key in keys)
                {
                    rig.Hold(key);
                }
                for (var t = 0f; t < seconds; t += DrivingRig.Step)
                {
                    rig.Drive(DrivingRig.Step);
                    track.Add(rig.Position);
                    track.Add(rig.Forward);
                }
                rig.Release(keys);
            }
            return track;
        }

        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// The short drive first lets the controller write an idle pitch, the baseline for the
    /// comparison. With idle at 0.65 or more, the pitch after 3 s of gas has to exceed 1.35.
    /// </summary>
    [Fact]
    public void The_engine_sound_pitch_rises_with_speed()
    {
        var sound = _rig.CarObject.AddComponent<AudioSource>(s => s.Clip = GameSounds.EngineLoop());
        _rig.Car.EngineSound = sound;
        _rig.Drive(0.1f);
        var idle = sound.Pitch;

        _rig.Hold(Key.W);
        _rig.Drive(3f);

        Assert.InRange(idle, 0.65f, 0.8f);
        Assert.Equal(_rig.Car.EnginePitch, sound.Pitch);
        Assert.True(sound.Pitch > idle + 0.7f);
    }
}
