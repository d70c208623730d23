using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Input;
using CityFare.Platform.Physics;
using CityFare.Platform.Vehicles;

namespace CityFare.Platform.Tests.Vehicles;

public sealed class ChaseCameraTests : IDisposable
{
    private readonly DrivingRig _rig = new();
    private readonly SceneObject _cameraObject;
    private readonly ChaseCamera _camera;

    public ChaseCameraTests()
    {
        _cameraObject = _rig.Engine.CreateObject("_RccCamera");
        _cameraObject.SetActive(false);
        _camera = _cameraObject.AddComponent<ChaseCamera>();
    }

    public void Dispose() => _rig.Dispose();

    private Vector3 CameraPosition => _cameraObject.Transform.Position;

    [Fact]
    public void Activated_it_stands_behind_and_above_the_car_looking_at_it()
    {
        _cameraObject.SetActive(true);

        AssertBehindAndLooking(minBehind: 6f);
        Assert.InRange(CameraPosition.Y - _rig.Position.Y, 2f, 3f);
    }

    [Fact]
    public void It_follows_the_car_round_a_turn_and_ends_up_behind_it_again()
    {
        _cameraObject.SetActive(true);
        _rig.Hold(Key.W);
        _rig.Drive(2f);
        _rig.Hold(Key.D);
        _rig.Drive(1.5f);
        _rig.Release(Key.D);

        // In the turn it trails to the outside and looks into the turn.
        var toCar = Vector3.Normalize(_rig.Position - CameraPosition);
        Assert.True(Vector3.Dot(_cameraObject.Transform.Forward, _rig.CarObject.Transform.Right) > Vector3.Dot(toCar, _rig.CarObject.Transform.Right));

        _rig.Drive(2.5f);
        AssertBehindAndLooking(minBehind: 4f);
    }

    [Fact]
    public void In_a_tight_turn_the_car_stays_near_the_middle_of_the_view_with_the_way_ahead_in_it()
    {
        // From 40 km/h, full lock with the gas let go: where a new player's car went under the
        // on-screen pedals, 17° to the side of the view.
        _cameraObject.SetActive(true);
        _rig.Hold(Key.W);
        _rig.Drive(1.5f);
        _rig.Release(Key.W);
        _rig.Hold(Key.D);
        float offCentre = 0f, headingOff = 0f;
        for (var i = 0; i < 100; i++)
        {
            _rig.Drive(0.02f);
            var view = Flat(_cameraObject.Transform.Forward);
            offCentre = MathF.Max(offCentre, Degrees(view, Flat(_rig.Position - CameraPosition)));
            headingOff = MathF.Max(headingOff, Degrees(view, Flat(_rig.Forward)));
        }

        Assert.True(offCentre < 14f, $"the car stood {offCentre}° off the middle of the view");
        Assert.True(headingOff < 20f, $"the car headed {headingOff}° off the view");
    }

    [Fact]
    public void A_building_between_car_and_camera_pulls_the_camera_in_front_of_it()
    {
        // The building's near face is 3 m behind the car; the camera wants to be 6.5 m behind.
        var building = _rig.Engine.CreateObject("Building");
        building.Transform.Position = new Vector3(0f, 5f, -8f);
        building.AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 10f, 10f));
        _cameraObject.SetActive(true);

        for (var i = 0; i < 50; i++)
        {
            _rig.Drive(DrivingRig.Step);
            Assert.True(CameraPosition.Z > -3f, $"camera at {CameraPosition}");
        }
        // Pulled in close, it looks over the car rather than straight at it.
        AssertBehindAndLooking(minBehind: 1f, minFacing: 0.6f);
        AssertClearView();
    }

    [Fact]
    public void A_pole_just_beside_the_line_of_sight_leaves_the_camera_at_its_place_and_out_of_the_pole()
    {
        // The pole stands 3.5 m behind the car, 0.2 m to the side of the line from the car to the camera:
        // it stands in the picture, but pulling the camera in front of it would pin the camera on the roof.
        var pole = _rig.Engine.CreateObject("Lamp post");
        pole.Transform.Position = new Vector3(0.35f, 3f, -3.5f);
        pole.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.3f, 6f, 0.3f));
        _cameraObject.SetActive(true);
        _rig.Drive(0.5f);

        AssertBehindAndLooking(minBehind: 6f);
        AssertAtOrAboveFloor();
    }

    public static TheoryData<string> TightSpots() => ["between a tree and a wall", "into a tree", "jammed against a lamp post"];

    [Theory]
    [MemberData(nameof(TightSpots))]
    public void In_a_tight_spot_the_camera_rises_and_shortens_and_stays_at_or_above_its_floor(string spot)
    {
        // The car's tail is at z = −2.25.
        switch (spot)
        {
            case "between a tree and a wall":
                // A wall a metre behind the tail, a tree at the car's rear corner.
                Solid("Wall", new Vector3(0f, 3f, -3.75f), new Vector3(20f, 6f, 1f));
                Tree(new Vector3(2.2f, 0f, -1.6f));
                break;
            case "into a tree":
                // A tree two metres behind the tail: the crown hangs where the camera would be.
                Tree(new Vector3(0.3f, 0f, -4.3f));
                break;
            default:
                // Backed against a lamp post, a few centimetres behind the tail.
                Solid("Lamp post", new Vector3(0f, 3f, -2.45f), new Vector3(0.3f, 6f, 0.3f));
                break;
        }
        _cameraObject.SetActive(true);
        _rig.Drive(0.6f);
        for (var i = 0; i < 60; i++)
        {
            _rig.Drive(DrivingRig.Step);
            AssertAtOrAboveFloor();
        }
        AssertBehindAndLooking(minBehind: 0.5f, minFacing: 0.5f);
    }

    [Fact]
    public void Backing_towards_a_wall_the_camera_rises_over_the_car_smoothly_and_never_enters_the_wall()
    {
        Solid("Wall", new Vector3(0f, 5f, -9f), new Vector3(30f, 10f, 1f));
        _cameraObject.SetActive(true);
        _rig.Drive(0.5f);
        _rig.Hold(Key.S);
        var last = CameraPosition;
        var largestJump = 0f;
        for (var i = 0; i < 200; i++)
        {
            _rig.Drive(DrivingRig.Step);
            AssertAtOrAboveFloor();
            largestJump = MathF.Max(largestJump, Vector3.Distance(CameraPosition - _rig.Position, last));
            last = CameraPosition - _rig.Position;
        }
        // Against the wall now (its face at z = −8.5), with the camera over the car.
        Assert.True(_rig.Position.Z - 2.25f < -7.5f, $"the car stopped at {_rig.Position}");
        Assert.True(CameraPosition.Z > -8.5f + 0.45f, $"camera at {CameraPosition}");
        Assert.True(largestJump < 0.6f, $"the camera jumped {largestJump} m in a frame");
    }

    [Fact]
    public void It_stands_still_while_the_time_scale_is_zero()
    {
        _cameraObject.SetActive(true);
        _rig.Hold(Key.W);
        _rig.Drive(1f);
        var at = CameraPosition;

        _rig.Engine.Time.TimeScale = 0f;
        _rig.Drive(1f);

        Assert.Equal(at, CameraPosition);
    }

    [Fact]
    public void With_no_player_car_it_stays_where_it_is()
    {
        _rig.Car.IsPlayerCar = false;
        _cameraObject.Transform.Position = new Vector3(50f, 50f, 50f);
        _cameraObject.SetActive(true);
        _rig.Drive(0.5f);

        Assert.Equal(new Vector3(50f, 50f, 50f), CameraPosition);
        Assert.Null(CarController.ActivePlayerCar(_rig.Engine));
    }

    private void Solid(string name, Vector3 centre, Vector3 size)
    {
        var o = _rig.Engine.CreateObject(name);
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>(c => c.Size = size);
    }

    /// <summary>A city tree: a round trunk and, seen by the camera only, its crown.</summary>
    private void Tree(Vector3 foot)
    {
        var tree = _rig.Engine.CreateObject("Tree");
        tree.Transform.Position = foot;
        tree.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0f, 1.4f, 0f);
            c.Size = new Vector3(0.5f, 2.8f, 0.5f);
            c.CornerRadius = 0.25f;
        });
        tree.AddComponent<SphereCollider>(c =>
        {
            c.Center = new Vector3(0f, 3.6f, 0f);
            c.Radius = 1.5f;
            c.SightOnly = true;
        });
    }

    /// <summary>
    /// The camera at least 2.3 m over the car and 3.6 m from the pivot over it, nothing solid and no crown
    /// within reach of its near plane, and nothing but thin posts between it and the car.
    /// </summary>
    private void AssertAtOrAboveFloor()
    {
        var pivot = _rig.Position + new Vector3(0f, _camera.PivotHeight, 0f);
        Assert.True(CameraPosition.Y - _rig.Position.Y >= 2.3f - 0.02f, $"camera {CameraPosition.Y - _rig.Position.Y} m over the car");
        Assert.True(Vector3.Distance(CameraPosition, pivot) >= 3.6f - 0.02f, $"camera {Vector3.Distance(CameraPosition, pivot)} m from the car");
        var near = new List<Collider>();
        PhysicsWorld.Of(_rig.Engine).OverlapSphere(CameraPosition, 0.46f, near, hitSightOnly: true);
        Assert.DoesNotContain(near, c => c.SceneObject != _rig.CarObject && c.SceneObject.Parent != _rig.CarObject);
        var line = PhysicsWorld.Of(_rig.Engine).RayCast(pivot, CameraPosition - pivot, Vector3.Distance(pivot, CameraPosition), out var hit, ignore: _rig.Body, hitSightOnly: true);
        Assert.True(!line || hit.Collider.SceneObject.Name == "Lamp post", $"{(line ? hit.Collider.SceneObject.Name : "")} between the camera and the car");
    }

    /// <summary>Nothing solid is between the car and the camera, nor within reach of the camera's near plane.</summary>
    private void AssertClearView()
    {
        var physics = PhysicsWorld.Of(_rig.Engine);
        var pivot = _rig.Position + new Vector3(0f, _camera.PivotHeight, 0f);
        Assert.False(physics.RayCast(pivot, CameraPosition - pivot, Vector3.Distance(pivot, CameraPosition), out _, ignore: _rig.Body));
        var near = new List<Collider>();
        physics.OverlapSphere(CameraPosition, _camera.Radius * 0.95f, near);
        Assert.DoesNotContain(near, c => c.SceneObject != _rig.CarObject && c.SceneObject.Parent != _rig.CarObject);
    }

    private void AssertBehindAndLooking(float minBehind, float minFacing = 0.9f)
    {
        var carForward = _rig.Forward;
        var offset = CameraPosition - _rig.Position;
        Assert.True(Vector3.Dot(offset, carForward) < -minBehind, $"camera {CameraPosition}, car {_rig.Position} facing {carForward}");
        Assert.True(offset.Y > 1f);
        var toCar = Vector3.Normalize(_rig.Position - CameraPosition);
        Assert.True(Vector3.Dot(_cameraObject.Transform.Forward, toCar) > minFacing, $"camera looks {_cameraObject.Transform.Forward}, car is {toCar}");
    }

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    private static float Degrees(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;
}
