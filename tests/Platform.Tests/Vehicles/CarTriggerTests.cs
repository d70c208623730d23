/*
 * Checks when contacts between the car and a trigger box on the road are reported, and on which
 * object. Build creates the rig and the box and puts a probe on each side, both writing to one
 * shared log; a test then drives, stops the time scale or switches the box off, and reads the
 * starts, continues and ends from the log. Build must run first in each test, because it creates
 * the rig that the test and Dispose use.
 */
using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Input;
using CityFare.Platform.Physics;
using CityFare.Platform.Tests.Physics;

namespace CityFare.Platform.Tests.Vehicles;

public sealed class CarTriggerTests : IDisposable
{
    private readonly ContactLog _log = new();
    private DrivingRig _rig = null!;
    private SceneObject _point = null!;

    public void Dispose() => _rig.Dispose();

    /// <summary>A passenger point across the road at <paramref name="z"/>, and probes on it and on the car.</summary>
    private void Build(float z, Vector3? carStart = null)
    {
        // The rig settles the car before the point exists, so nothing is logged during settling.
        // With z at 0 the point appears around the parked car, and its start comes once the test
        // drives.
        _rig = new DrivingRig(carStart);
        _point = _rig.Engine.CreateObject("PassengerPoint");
        _point.Tag = "tagPassengersPoint";
        _point.Transform.Position = new Vector3(0f, 1f, z);
        _point.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(6f, 2f, 2f);
            c.IsTrigger = true;
        });
        _point.AddComponent<ContactProbe>(p => p.Log = _log);
        _rig.CarObject.AddComponent<ContactProbe>(p =>
        {
            p.Log = _log;
            p.Clock = true;
        });
        _log.Position = () => _rig.Position.Z;
    }

    [Fact]
    public void Driving_through_a_point_reports_one_start_a_continue_each_step_inside_and_one_end()
    {
        Build(z: 15f);
        _rig.Hold(Key.W);
        _rig.Drive(4f);

        // The chassis and the sensor volume both cross the point: still one contact, on both objects.
        foreach (var listener in new[] { "Taxi", "PassengerPoint" })
        {
            var start = Assert.Single(_log.Of(listener, "start"));
            var end = Assert.Single(_log.Of(listener, "end"));
            // Each step strictly between start and end needs exactly one continue: a start at step
            // 50 and an end at 53 give 51 and 52.
            Assert.Equal(Enumerable.Range(start.Step + 1, end.Step - start.Step - 1), _log.Of(listener, "continue").Select(e => e.Step));
            // The 2 m deep point and the 4.6 m long sensor overlap for 6.6 m of travel; the range
            // leaves room for contacts being noticed only at whole steps.
            Assert.InRange(end.X - start.X, 6f, 9f);
        }
        Assert.All(_log.Of("Taxi", "start"), e => Assert.Equal("tagPassengersPoint", e.OtherTag));
        Assert.Contains(_log.Sequence.SkipWhile(s => s != "Taxi:start").Skip(1), s => s == "step");
        Assert.True(_rig.Position.Z > 25f);
    }

    [Fact]
    public void A_stopped_time_scale_holds_back_every_report()
    {
        Build(z: 0f);
        _rig.Drive(0.2f);
        Assert.Single(_log.Of("Taxi", "start"));
        var reports = _log.Entries.Count;

        _rig.Engine.Time.TimeScale = 0f;
        _rig.Drive(1f);
        Assert.Equal(reports, _log.Entries.Count);

        _rig.Engine.Time.TimeScale = 1f;
        _rig.Drive(DrivingRig.Step);
        // The contact goes on with a continue and not a second start, so the pause did not end it.
        Assert.Equal(("Taxi", "continue"), (_log.Entries[^2].Listener, _log.Entries[^2].Kind));
    }

    [Fact]
    public void A_point_switched_off_around_the_parked_car_ends_silently_and_starts_again_when_switched_on()
    {
        Build(z: 0f);
        _rig.Drive(0.5f);
        Assert.Single(_log.Of("Taxi", "start"));

        // Switching off produces no end, so a listener cannot rely on one to clear its state.
        // Switching on again gives a second start, which makes two starts and no end.
        _point.SetActive(false);
        _rig.Drive(0.5f);
        Assert.Empty(_log.Of("Taxi", "end"));

        _point.SetActive(true);
        _rig.Drive(0.1f);
        Assert.Equal(2, _log.Count("Taxi", "start"));
        Assert.Equal(2, _log.Count("PassengerPoint", "start"));
        Assert.Empty(_log.Of("PassengerPoint", "end"));
    }
}
