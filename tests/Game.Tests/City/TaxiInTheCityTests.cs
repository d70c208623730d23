using System.Numerics;
using CityFare.Game.Level;
using CityFare.Game.LevelContent;
using CityFare.Game.State;
using CityFare.Game.Tests.EndToEnd;
using CityFare.Platform.Engine;
using CityFare.Platform.Input;
using CityFare.Platform.Physics;
using CityFare.Platform.Rendering;
using CityFare.Platform.Vehicles;

namespace CityFare.Game.Tests.City;

/// <summary>
/// The taxi in the real city, through the real physics: what looks solid stops it, a post met with a
/// corner lets it slide off, kerbs lift it, only obstacles fail the level, the camera keeps out of
/// walls and the brake lights follow the brakes.
/// </summary>
public sealed class TaxiInTheCityTests : IDisposable
{
    // The road along x = −100 and the block west of it: its kerb runs at x = −106, a lamp post
    // stands on the pavement at (−106.8, −114), and the block's buildings start at x = −110.
    private const float KerbX = -106f;
    private const float KerbHeight = 0.15f;
    private static readonly Vector3 LampPost = new(-106.8f, 0f, -114f);
    private readonly LevelRig _rig = new();

    public TaxiInTheCityTests() => _rig.Start(LevelCatalog.TaxiMode, 0);

    public void Dispose() => _rig.Dispose();

    private CarController Car => _rig.Car!;

    [Fact]
    public void A_lamp_post_stops_the_taxi_and_reports_the_knock_without_failing_the_level()
    {
        var impacts = new List<CarImpact>();
        Car.Impact += impacts.Add;
        PlaceCar(new Vector3(-98f, 0f, LampPost.Z), -Vector3.UnitX);
        _rig.Host.Input.SetKey(Key.W, true);
        _rig.Run(4);

        // The bumper (2.25 m ahead of the car's centre) stands at the post's face, not past it.
        Assert.InRange(Car.Transform.Position.X - 2.25f, LampPost.X + 0.1f, LampPost.X + 0.4f);
        Assert.InRange(MathF.Abs(Car.Transform.Position.Z - LampPost.Z), 0f, 0.3f);
        var knock = Assert.Single(impacts);
        Assert.True(knock.Speed > 5f, $"struck at {knock.Speed} m/s");
        Assert.Equal(LampPost.X + 0.15f, knock.Point.X, 0.1f);
        Assert.Equal(LevelPhase.Running, _rig.Manager.Phase);
    }

    [Theory]
    [InlineData(20f, 0.8f)]
    [InlineData(40f, 0.8f)]
    [InlineData(0f, 0.7f)]
    public void Steered_away_from_a_post_off_the_middle_of_its_nose_the_taxi_slides_off_it(float degreesOffWest, float offCentre)
    {
        // At walking pace, heading west or a little north of it, the left of its nose meets the post.
        var angle = degreesOffWest * MathF.PI / 180f;
        var heading = new Vector3(-MathF.Cos(angle), 0f, MathF.Sin(angle));
        var left = Vector3.Cross(Vector3.UnitY, heading);
        PlaceCar(LampPost - (heading * 2.85f) - (left * offCentre), heading);
        Car.Body!.Velocity = heading * 2f;
        var struck = 0;
        Car.Impact += _ => struck++;
        _rig.Host.Input.SetKey(Key.W, true);
        _rig.Run(0.5);
        Assert.Equal(1, struck);

        _rig.Host.Input.SetKey(Key.D, true);
        _rig.Run(1.5);

        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(Car.Transform.Forward, heading), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(turned > 8f, $"turned {turned}° off the post");
        // It started 2.85 m short of the post; wedged on its nose it got no nearer than 2.4 m.
        var past = Vector3.Dot(Car.Transform.Position - LampPost, heading);
        Assert.True(past > -1.8f, $"the car's centre is {-past} m short of the post");
        Assert.Equal(LevelPhase.Running, _rig.Manager.Phase);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(20f)]
    public void Along_a_building_and_steered_into_it_the_taxi_scrapes_on_instead_of_sticking(float degreesIn)
    {
        // On the pavement heading south, its left side against the building front at x = −110.
        var angle = degreesIn * MathF.PI / 180f;
        PlaceCar(new Vector3(-108.9f, KerbHeight, -116f), new Vector3(-MathF.Sin(angle), 0f, -MathF.Cos(angle)));
        var start = Car.Transform.Position;
        _rig.Host.Input.SetKey(Key.W, true);
        _rig.Host.Input.SetKey(Key.A, true);
        _rig.Run(2);

        // Held by the wall it crept about half a metre.
        Assert.True(start.Z - Car.Transform.Position.Z > 1.5f, $"moved {start.Z - Car.Transform.Position.Z} m along the wall");
        Assert.True(Car.Transform.Position.X > -109.2f, $"at {Car.Transform.Position}");
    }

    [Fact]
    public void Nose_first_against_a_post_the_taxi_backs_away_from_it()
    {
        PlaceCar(LampPost + new Vector3(3f, 0f, 0f), -Vector3.UnitX);
        _rig.Host.Input.SetKey(Key.W, true);
        _rig.Run(1);
        var pressed = Car.Transform.Position.X;
        Assert.InRange(pressed - 2.25f, LampPost.X + 0.1f, LampPost.X + 0.4f);

        _rig.Host.Input.SetKey(Key.W, false);
        _rig.Host.Input.SetKey(Key.S, true);
        _rig.Run(1);
        Assert.True(Car.Transform.Position.X - pressed > 1f, $"backed {Car.Transform.Position.X - pressed} m");
    }

    [Fact]
    public void A_parked_car_stops_the_taxi_and_fails_the_level_as_an_obstacle()
    {
        // The first shift has no parked cars on its way; the second has.
        _rig.Start(LevelCatalog.TaxiMode, 1);
        var parked = _rig.Engine.AllObjects.First(o => o.Name == "Parked car" && o.ActiveInHierarchy);
        Assert.Equal(Constants.tagObstacle, parked.Tag);
        var forward = parked.Transform.Forward;
        PlaceCar(parked.Transform.Position - forward * 12f, forward);
        _rig.Host.Input.SetKey(Key.W, true);

        Assert.True(_rig.RunUntil(() => _rig.Manager.Phase is LevelPhase.Failing or LevelPhase.Failed, 4), $"phase {_rig.Manager.Phase}");
        Assert.True(Vector3.Dot(Car.Transform.Position - parked.Transform.Position, forward) < -4f, "the taxi drove through the parked car");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.6f)]
    public void A_kerb_lifts_the_taxi_onto_the_pavement_instead_of_stopping_it(float angle)
    {
        // Heading west and a little south, onto the pavement at z ≈ −122, between a hydrant at
        // z = −117.5 and a tree at z = −129.
        var found = new List<Collider>();
        PhysicsWorld.Of(_rig.Engine).OverlapBox(new Vector3(-107.9f, 1f, -122.5f), new Vector3(1.6f, 0.5f, 2.5f), Quaternion.Identity, found);
        Assert.Empty(found);
        var heading = Vector3.Normalize(new Vector3(-MathF.Cos(angle), 0f, -MathF.Sin(angle)));
        PlaceCar(new Vector3(-98f, 0f, -122f + (MathF.Tan(angle) * 8f)), heading);
        var roadHeight = Car.Transform.Position.Y;
        _rig.Host.Input.SetKey(Key.W, true);

        // Until its rear wheels are over the kerb, it keeps going and climbs by the kerb's height.
        Assert.True(_rig.RunUntil(() => Car.Transform.Position.X + (1.3f * MathF.Cos(angle)) < KerbX - 0.3f, 4), $"stuck at {Car.Transform.Position}");
        Assert.True(Car.ForwardSpeed > 3f, $"slowed to {Car.ForwardSpeed} m/s");
        Assert.InRange(Car.Transform.Position.Y - roadHeight, 0.1f, 0.22f);
        Assert.Equal(4, Car.GroundedWheels);
        Assert.True(Car.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void Backed_up_to_a_building_the_chase_camera_stays_out_of_it()
    {
        // On the pavement, tail to the building front at x = −110, facing the road.
        PlaceCar(new Vector3(-107.4f, KerbHeight, -118f), Vector3.UnitX);
        _rig.Run(1);
        var camera = _rig.Manager._RccCamera!.Transform.Position;

        Assert.True(camera.X > -110f + 0.4f, $"camera at {camera}");
        var near = new List<Collider>();
        PhysicsWorld.Of(_rig.Engine).OverlapSphere(camera, 0.45f, near);
        Assert.DoesNotContain(near, c => c.SceneObject.Name == "Solids");
    }

    [Fact]
    public void The_taxis_brake_lights_light_up_while_it_brakes()
    {
        var tailLights = Car.SceneObject.GetComponentsInChildren<MeshRenderer>().Single(r => r.SharedMaterial?.Name == "Tail lights").SharedMaterial!;
        PlaceCar(new Vector3(-98.25f, 0f, -140f), Vector3.UnitZ);
        var dim = tailLights.EmissionColor;
        _rig.Host.Input.SetKey(Key.W, true);
        _rig.Run(2);
        Assert.Equal(dim, tailLights.EmissionColor);

        _rig.Host.Input.SetKey(Key.W, false);
        _rig.Host.Input.SetKey(Key.S, true);
        _rig.Run(0.3);
        Assert.True(tailLights.EmissionColor.R > dim.R * 2f, $"{tailLights.EmissionColor} while braking");

        _rig.Host.Input.SetKey(Key.S, false);
        _rig.Run(0.2);
        Assert.Equal(dim, tailLights.EmissionColor);
    }

    private void PlaceCar(Vector3 at, Vector3 heading)
    {
        Car.Body!.Teleport(at + new Vector3(0f, 0.6f, 0f), Transform.LookRotation(heading, Vector3.UnitY));
        Car.Body.Velocity = Vector3.Zero;
        Car.Body.AngularVelocity = Vector3.Zero;
        _rig.Run(0.5);
    }
}
