using System.Numerics;
using CityFare.Game.City;
using CityFare.Game.Level;
using CityFare.Game.LevelContent;
using CityFare.Game.State;
using CityFare.Game.Tests.EndToEnd;
using CityFare.Platform.Engine;
using CityFare.Platform.Input;
using CityFare.Platform.Vehicles;

namespace CityFare.Game.Tests.City;

/// <summary>
/// The city's small street furniture falls when the taxi hits it, whatever the kind, the angle and the
/// speed: the taxi goes on with a little less speed, the piece lies down and stays down, and the level runs on.
/// </summary>
public sealed class StreetFurnitureTests : IDisposable
{
    // The lane heading north on the road along x = −100, clear of the level's content between z = −145 and −115.
    private static readonly Vector3 Lane = new(-98.25f, 0f, -140f);
    private readonly LevelRig _rig = new();

    public StreetFurnitureTests() => _rig.Start(LevelCatalog.TaxiMode, 0);

    public void Dispose() => _rig.Dispose();

    private CarController Car => _rig.Car!;

    public static TheoryData<string, float, float> Hits()
    {
        var data = new TheoryData<string, float, float>();
        foreach (var kind in StreetProps.All)
        {
            foreach (var degrees in new[] { 10f, 45f, 90f })
            {
                foreach (var kmh in new[] { 10f, 25f })
                {
                    data.Add(kind.Name, degrees, kmh);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Hits))]
    public void Hit_at_an_angle_and_a_speed_a_piece_of_street_furniture_falls_and_the_taxi_goes_on(string kind, float degrees, float kmh)
    {
        var model = StreetProps.All.Single(m => m.Name == kind);
        // The piece stands turned so that the taxi, driving north, meets its long side at the angle asked.
        var at = Lane + new Vector3(0f, 0f, 7f);
        var prop = StreetProps.Place(_rig.Engine.CreateObject("Test furniture"), model, at, (90f - degrees) * MathF.PI / 180f);
        Assert.NotEqual(Constants.tagObstacle, prop.Tag);
        PlaceCar(Lane, Vector3.UnitZ);
        var speed = kmh / 3.6f;
        // Held at the speed asked up to the knock, as a cruise control would.
        for (var t = 0f; t < 2f && !prop.IsKnocked; t += LevelRig.Step)
        {
            Car.Body!.Velocity = Car.Body.Velocity with { X = 0f, Z = speed };
            _rig.Host.RunFrame(LevelRig.Step);
        }
        Assert.True(prop.IsKnocked, $"the {kind} was never knocked ({Car.Transform.Position})");
        Assert.InRange(prop.KnockSpeed, speed * 0.95f, speed * 1.05f);
        _rig.Run(0.1);
        // A short loss of speed, no stop.
        Assert.True(Car.ForwardSpeed > speed * 0.5f, $"the taxi slowed from {speed} to {Car.ForwardSpeed} m/s");

        // It falls over about its foot: the foot is never flung up in the air.
        var highestFoot = 0f;
        for (var i = 0; i < 150; i++)
        {
            _rig.Host.RunFrame(LevelRig.Step);
            var foot = prop.Transform.Position - (Vector3.Transform(Vector3.UnitY, prop.Transform.Rotation) * model.CentreHeight);
            highestFoot = MathF.Max(highestFoot, foot.Y);
        }
        Assert.True(highestFoot < 1.2f, $"the {kind}'s foot rose {highestFoot} m");
        var up = Vector3.Transform(Vector3.UnitY, prop.Transform.Rotation);
        Assert.True(up.Y < 0.5f, $"the {kind} still stands, leaning {MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI:F0}°");
        Assert.True(prop.Transform.Position.Y < model.CentreHeight + 0.2f, $"the {kind} hangs at {prop.Transform.Position}, up {up}, car {Car.Transform.Position}");
        Assert.True(prop.Body!.IsSleeping || prop.Body.Velocity.Length() < 0.5f, $"the {kind} still moves at {prop.Body.Velocity}");
        Assert.Equal(LevelPhase.Running, _rig.Manager.Phase);
    }

    [Fact]
    public void The_citys_lamp_posts_signs_and_hydrants_are_furniture_that_falls_and_none_is_an_obstacle()
    {
        var furniture = _rig.Engine.FindObjectsOfType<KnockableProp>();
        Assert.Contains(furniture, p => p.Name == "Lamp post");
        Assert.Contains(furniture, p => p.Name == "Street sign");
        Assert.Contains(furniture, p => p.Name == "Hydrant");
        Assert.Contains(furniture, p => p.Name == "Bench");
        Assert.DoesNotContain(furniture, p => p.Tag == Constants.tagObstacle);
        Assert.All(_rig.Engine.AllObjects.Where(o => o.Tag == Constants.tagObstacle), o => Assert.Null(o.GetComponent<KnockableProp>()));
    }

    [Fact]
    public void Knocked_over_a_lamp_post_stays_down_while_the_taxi_drives_on()
    {
        // The lamp post on the pavement at (−106.8, −114), met heading west along the pavement's edge.
        var post = _rig.Engine.FindObjectsOfType<KnockableProp>().Single(p => p.Name == "Lamp post" && Vector2.Distance(new(p.Transform.Position.X, p.Transform.Position.Z), new(-106.8f, -114f)) < 0.5f);
        PlaceCar(new Vector3(-98f, 0f, -114f), -Vector3.UnitX);
        var start = Car.Transform.Position;
        _rig.Host.Input.SetKey(Key.W, true);
        _rig.Run(1.5);
        Assert.True(post.IsKnocked);
        Assert.True(start.X - Car.Transform.Position.X > 6f, $"the taxi went {start.X - Car.Transform.Position.X} m");
        // Back over where it fell, and on: it lies where it fell.
        _rig.Host.Input.SetKey(Key.W, false);
        _rig.Host.Input.SetKey(Key.S, true);
        _rig.Run(2.5);
        _rig.Host.Input.SetKey(Key.S, false);
        _rig.Run(3);
        Assert.True(Vector3.Transform(Vector3.UnitY, post.Transform.Rotation).Y < 0.5f, "the post stood up again");
        Assert.True(post.Body!.IsSleeping || post.Body.Velocity.Length() < 0.2f, $"the fallen post still moves at {post.Body.Velocity}");
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(25f)]
    public void Reversed_into_a_lamp_post_the_taxi_never_carries_it_off_on_its_roof(float kmh)
    {
        var at = Lane + new Vector3(0f, 0f, -7f);
        var prop = StreetProps.Place(_rig.Engine.CreateObject("Test furniture"), StreetProps.LampPost, at);
        PlaceCar(Lane, Vector3.UnitZ);
        var speed = kmh / 3.6f;
        for (var t = 0f; t < 2f && !prop.IsKnocked; t += LevelRig.Step)
        {
            Car.Body!.Velocity = Car.Body.Velocity with { X = 0f, Z = -speed };
            _rig.Host.Input.SetKey(Key.S, true);
            _rig.Host.RunFrame(LevelRig.Step);
        }
        Assert.True(prop.IsKnocked);
        // Still reversing, as a player backing out would; once it has had time to fall, it is never up on the taxi.
        _rig.Run(1.5);
        for (var i = 0; i < 200; i++)
        {
            _rig.Host.RunFrame(LevelRig.Step);
            Assert.True(prop.Transform.Position.Y < 1.2f || Vector2.Distance(new(prop.Transform.Position.X, prop.Transform.Position.Z), new(Car.Transform.Position.X, Car.Transform.Position.Z)) > 3.5f,
                $"the post rides on the taxi at {prop.Transform.Position}, the taxi at {Car.Transform.Position}");
        }
        _rig.Host.Input.SetKey(Key.S, false);
        _rig.Run(3);
        Assert.True(prop.Transform.Position.Y < 0.6f, $"the post lies at {prop.Transform.Position}");
    }

    private void PlaceCar(Vector3 at, Vector3 heading)
    {
        Car.Body!.Teleport(at + new Vector3(0f, 0.6f, 0f), Transform.LookRotation(heading, Vector3.UnitY));
        Car.Body.Velocity = Vector3.Zero;
        Car.Body.AngularVelocity = Vector3.Zero;
        _rig.Run(0.5);
    }
}
