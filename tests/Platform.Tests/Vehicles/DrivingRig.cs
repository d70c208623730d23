/*
 * Builds a small headless world and moves it on in fixed steps for the driving tests. Tests set
 * keys with Hold and Release, let time pass with Drive or DriveUntil, and read the car's pose and
 * state in between. Nothing moves unless one of those two runs frames. The rig owns the host, so
 * disposing the rig disposes the engine's host too.
 */
using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Hosting;
using CityFare.Platform.Input;
using CityFare.Platform.Physics;
using CityFare.Platform.Vehicles;
using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.Tests.Vehicles;

/// <summary>
/// A car on a large flat road, facing +z (its right is −x), with its driving controls on a
/// canvas object of their own. Frames last one physics step (0.02 s).
/// </summary>
internal sealed class DrivingRig : IDisposable
{
    public const float Step = 0.02f;

    public DrivingRig(Vector3? start = null, Quaternion? rotation = null, bool settle = true)
    {
        Road = Engine.CreateObject("Road");
        // The road is 1 m thick and centred at -0.5, which puts its surface at y = 0.
        Road.Transform.Position = new Vector3(0f, -0.5f, 0f);
        Road.AddComponent<BoxCollider>(c => c.Size = new Vector3(800f, 1f, 800f));

        CarObject = Engine.CreateObject("Taxi");
        CarObject.Transform.Position = start ?? new Vector3(0f, 0.6f, 0f);
        CarObject.Transform.Rotation = rotation ?? Quaternion.Identity;
        Body = CarObject.AddComponent<PhysicsBody>();
        CarObject.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.8f, 0.9f, 4.2f);
            c.Center = new Vector3(0f, 0.3f, 0f);
        });
        // Encloses the chassis box and reaches 0.2 m further at front and back, so the car meets a
        // trigger with this volume before the chassis gets there.
        var sensor = CarObject.CreateChild("Sensor");
        sensor.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(2f, 1.2f, 4.6f);
            c.Center = new Vector3(0f, 0.35f, 0f);
            c.IsTrigger = true;
        });
        Car = CarObject.AddComponent<CarController>();

        Canvas = Engine.CreateObject("rccCanvas");
        Controls = Canvas.AddComponent<DrivingControls>();
        // Lets the car come down from its start height, so that tests begin with it at rest.
        if (settle)
        {
            Drive(0.5f);
        }
    }

    /// <summary>
    /// Created before the constructor body runs, which needs Engine from its first line.
    /// </summary>
    public HeadlessHost Host { get; } = new();

    public GameEngine Engine => Host.Engine;

    public SceneObject Road { get; }

    public SceneObject CarObject { get; }

    public PhysicsBody Body { get; }

    public CarController Car { get; }

    public SceneObject Canvas { get; }

    public DrivingControls Controls { get; }

    public Vector3 Position => CarObject.Transform.Position;

    public Vector3 Forward => CarObject.Transform.Forward;

    /// <summary>
    /// A key stays down across calls to Drive until it is released here or by Release.
    /// </summary>
    public void Hold(Key key, bool down = true) => Host.Input.SetKey(key, down);

    public void Release(params Key[] keys)
    {
        foreach (var key in keys)
        {
            Host.Input.SetKey(key, false);
        }
    }

    /// <summary>
    /// Rounded, because a float quotient can fall just below a whole number and truncation would
    /// then lose a step. Less than half a step runs no frame.
    /// </summary>
    public void Drive(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Step), Step);

    /// <summary>Runs steps until the condition holds; returns the seconds it took, or null if it never did.</summary>
    public float? DriveUntil(Func<bool> condition, float maxSeconds)
    {
        // The condition is tested before each step, so one that already holds returns 0 without
        // running a frame. The last step is covered by the test after the loop.
        for (var t = 0f; t < maxSeconds; t += Step)
        {
            if (condition())
            {
                return t;
            }
            Host.RunFrame(Step);
        }
        return condition() ? maxSeconds : null;
    }

    public void Dispose() => Host.Dispose();
}
