using System.CommandLine;
using CityFare.CommandLine;
using System.Diagnostics;
using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Hosting;
using CityFare.Platform.Input;
using CityFare.Platform.Physics;
using CityFare.Platform.Vehicles;

RootCommand usage = new("Cost of one physics step in a city stand-in of 600 buildings, 80 triggers and one car. Takes no options.");
if (UsageErrors.Check(usage, usage.Parse(args), Console.Error) is { } exit)
{
    return exit;
}

// Cost of one physics step in a city stand-in: 600 static boxes (buildings), 80 trigger
// volumes and one car driving laps through them. Each frame lasts one physics step, so a
// frame's time is one step: the car's ray-cast wheels, the Jitter2 step, the trigger scan,
// the contact reports and the engine's frame hooks.
const int buildings = 600;
const int triggers = 80;
const int warmupSteps = 1_000;
const int measuredSteps = 5_000;
const float step = EngineTime.FixedDeltaTime;

using var host = new HeadlessHost();
var engine = host.Engine;

var road = engine.CreateObject("Road");
road.Transform.Position = new Vector3(0f, -0.5f, 0f);
road.AddComponent<BoxCollider>(c => c.Size = new Vector3(1200f, 1f, 1200f));

// Buildings on a 12 m grid, leaving open ground within 70 m of the centre for the car.
var placed = 0;
for (var gx = -20; placed < buildings; gx++)
{
    for (var gz = -20; gz <= 20 && placed < buildings; gz++)
    {
        var at = new Vector3(gx * 12f, 4f, gz * 12f);
        if (new Vector2(at.X, at.Z).Length() < 70f)
        {
            continue;
        }
        var building = engine.CreateObject($"Building{placed++}");
        building.Transform.Position = at;
        building.AddComponent<BoxCollider>(c => c.Size = new Vector3(8f, 8f, 8f));
    }
}

// Trigger volumes on rings the car's laps cross, and farther out among the buildings.
for (var i = 0; i < triggers; i++)
{
    var angle = i * MathF.Tau / 40f;
    var radius = i < 40 ? 24f : 90f;
    var point = engine.CreateObject($"Point{i}");
    point.Tag = "tagPassengersPoint";
    point.Transform.Position = new Vector3(MathF.Cos(angle) * radius, 1f, MathF.Sin(angle) * radius);
    point.AddComponent<BoxCollider>(c =>
    {
        c.Size = new Vector3(3f, 2f, 3f);
        c.IsTrigger = true;
    });
}

var car = engine.CreateObject("Taxi");
car.Transform.Position = new Vector3(0f, 0.6f, -24f);
car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
car.AddComponent<PhysicsBody>();
car.AddComponent<BoxCollider>(c =>
{
    c.Size = new Vector3(1.8f, 0.9f, 4.2f);
    c.Center = new Vector3(0f, 0.3f, 0f);
});
car.CreateChild("Sensor").AddComponent<BoxCollider>(c =>
{
    c.Size = new Vector3(2f, 1.2f, 4.6f);
    c.Center = new Vector3(0f, 0.35f, 0f);
    c.IsTrigger = true;
});
var controller = car.AddComponent<CarController>();
var reports = car.AddComponent<ReportCounter>();
engine.CreateObject("rccCanvas").AddComponent<DrivingControls>();

// Gas with the wheel turned left a little: laps of about 24 m radius through the inner ring.
host.Input.SetKey(Key.W, true);
host.Input.SetKey(Key.A, true);
host.Input.SetGamepadConnected(false);

for (var i = 0; i < warmupSteps; i++)
{
    engine.RunFrame(step);
}
var warmReports = reports.Count;

var times = new double[measuredSteps];
var watch = new Stopwatch();
var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
var collectionsBefore = GC.CollectionCount(0);
for (var i = 0; i < measuredSteps; i++)
{
    watch.Restart();
    engine.RunFrame(step);
    times[i] = watch.Elapsed.TotalMilliseconds;
}
var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
var collections = GC.CollectionCount(0) - collectionsBefore;
Array.Sort(times);

Console.WriteLine($"scene: {buildings} static boxes, {triggers} triggers, 1 car; {PhysicsWorld.Of(engine).BodyCount} bodies, {PhysicsWorld.Of(engine).ColliderCount} colliders");
Console.WriteLine($"steps measured: {measuredSteps} after {warmupSteps} warm-up steps; car at {controller.SpeedKmh:F0} km/h, {reports.Count - warmReports} trigger reports while measured");
Console.WriteLine($"step time median: {times[measuredSteps / 2]:F4} ms, p95: {times[(int)(measuredSteps * 0.95)]:F4} ms, max: {times[^1]:F4} ms");
Console.WriteLine($"bytes allocated per step: {(double)allocated / measuredSteps:F1} (gen-0 collections: {collections})");
return 0;

/// <summary>Counts the car's trigger reports, so the run shows the triggers were really crossed.</summary>
internal sealed class ReportCounter : Component
{
    public int Count { get; private set; }

    protected override void OnTriggerStart(SceneObject other) => Count++;

    protected override void OnTriggerContinue(SceneObject other) => Count++;

    protected override void OnTriggerEnd(SceneObject other) => Count++;
}
