/*
 * Checks that scene objects and the physics world stay in step in both directions: simulation
 * moves transforms, and changes to transforms, activity, motion type or colliders reach the world.
 * Each test builds a few boxes in a PhysicsScene, advances it by a number of steps and compares
 * positions, ray casts or body counts with values worked out by hand. Fifty steps make one second.
 * The last test repeats a whole simulation and demands identical results.
 */
using System.Numerics;
using CityFare.Platform.Physics;

namespace CityFare.Platform.Tests.Physics;

public sealed class BodyTransformTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_dynamic_body_carries_its_transform_as_it_falls()
    {
        var ball = _scene.DynamicBox("Ball", new Vector3(0f, 20f, 0f), Vector3.One);
        _scene.Steps(25);

        // Half a second of free fall: about g t² / 2 = 1.23 m and g t = 4.9 m/s, less a little air damping.
        Assert.InRange(20f - ball.Transform.Position.Y, 1.1f, 1.4f);
        Assert.InRange(ball.GetComponent<PhysicsBody>()!.Velocity.Y, -5f, -4.5f);
    }

    [Fact]
    public void Moving_the_transform_moves_the_body_and_it_goes_on_from_there()
    {
        _scene.Ground();
        var box = _scene.DynamicBox("Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var body = box.GetComponent<PhysicsBody>()!;
        _scene.Steps(10);

        box.Transform.Position = new Vector3(30f, 0.5f, 5f);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        // Read before another step runs, so the body must take the new position at once and not at
        // the next simulation step.
        Assert.Equal(new Vector3(30f, 0.5f, 5f), body.Position);
        _scene.Steps(20);

        Assert.InRange(Vector3.Distance(box.Transform.Position, new Vector3(30f, 0.5f, 5f)), 0f, 0.05f);
        // The absolute value is needed because a quaternion and its negative stand for the same
        // rotation; a result near 1 means the two agree.
        Assert.InRange(MathF.Abs(Quaternion.Dot(box.Transform.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f))), 0.999f, 1.001f);
    }

    [Fact]
    public void A_static_collider_follows_its_transform_and_its_rotation()
    {
        var beam = _scene.StaticBox("Beam", Vector3.Zero, new Vector3(6f, 1f, 1f));
        beam.Transform.Position = new Vector3(0f, 0f, 10f);
        // A quarter turn about Y lays the 6 m side along z.
        beam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        _scene.Steps(1);

        Assert.True(_scene.Physics.RayCast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, 50f, out var hit));
        // The turned beam reaches 3 m either side of z = 10, so its near end is at 7. Unturned it
        // would be met at 9.5.
        Assert.Equal(7f, hit.Distance, 0.01f);
        Assert.InRange(Vector3.Distance(-Vector3.UnitZ, hit.Normal), 0f, 1e-4f);
        Assert.Equal("Beam", hit.SceneObject.Name);
        // At x = 1 the ray passes the turned beam, which is only 0.5 m wide to each side. It would
        // hit if the rotation had been ignored.
        Assert.False(_scene.Physics.RayCast(new Vector3(1f, 0f, 0f), Vector3.UnitZ, 50f, out _));
    }

    [Fact]
    public void Deactivating_and_destroying_objects_takes_their_bodies_out_of_the_world()
    {
        var crate = _scene.DynamicBox("Crate", new Vector3(0f, 1f, 0f), Vector3.One);
        var wall = _scene.StaticBox("Wall", new Vector3(5f, 1f, 0f), Vector3.One);
        // A static box counts as a body too, hence two of each.
        Assert.Equal((2, 2), (_scene.Physics.BodyCount, _scene.Physics.ColliderCount));

        crate.SetActive(false);
        Assert.Equal((1, 1), (_scene.Physics.BodyCount, _scene.Physics.ColliderCount));
        crate.SetActive(true);
        wall.Destroy();
        Assert.Equal((1, 1), (_scene.Physics.BodyCount, _scene.Physics.ColliderCount));
        // The ray starts inside the crate, so the crate's body is ignored; what remains to be hit
        // along x would be the destroyed wall.
        Assert.False(_scene.Physics.RayCast(new Vector3(0f, 1f, 0f), Vector3.UnitX, 50f, out _, ignore: crate.GetComponent<PhysicsBody>()));
    }

    [Fact]
    public void A_disabled_body_leaves_its_colliders_behind_as_static_scenery()
    {
        var crate = _scene.DynamicBox("Crate", new Vector3(0f, 3f, 0f), Vector3.One);
        crate.GetComponent<PhysicsBody>()!.Enabled = false;
        _scene.Steps(20);

        // Exact equality is intended: without its body the crate must not move at all, even
        // slightly.
        Assert.Equal(3f, crate.Transform.Position.Y);
        Assert.True(_scene.Physics.RayCast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out var hit));
        // The crate's top is at 3.5, and the ray starts at 10, which leaves 6.5. The collider is
        // therefore still in the world.
        Assert.Equal(6.5f, hit.Distance, 0.01f);
    }

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_and_pushes_dynamic_ones()
    {
        _scene.Ground();
        var pusher = _scene.KinematicBox("Pusher", new Vector3(-3f, 1f, 0f), new Vector3(1f, 2f, 3f), new Vector3(2f, 0f, 0f));
        var crate = _scene.DynamicBox("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        _scene.Steps(100);

        // A hundred steps are 2 s, and at 2 m/s the pusher goes from -3 to 1. Its front face is
        // then at 1.5, so a pushed 1 m crate has its centre near 2, well past the 1.4 checked
        // below.
        Assert.InRange(pusher.Transform.Position.X, 0.9f, 1.1f);
        Assert.True(crate.Transform.Position.X > 1.4f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void A_body_switched_to_static_holds_still_and_falls_again_when_dynamic()
    {
        var crate = _scene.DynamicBox("Crate", new Vector3(0f, 10f, 0f), Vector3.One);
        var body = crate.GetComponent<PhysicsBody>()!;
        _scene.Steps(10);
        body.Motion = BodyMotion.Static;
        var held = crate.Transform.Position;
        _scene.Steps(20);
        Assert.Equal(held, crate.Transform.Position);

        body.Motion = BodyMotion.Dynamic;
        _scene.Steps(20);
        // Twenty steps are 0.4 s, in which a fall from rest covers about 0.78 m.
        Assert.True(crate.Transform.Position.Y < held.Y - 0.5f);
        // Switching the motion type twice must neither lose the body nor leave a second one
        // behind.
        Assert.Equal((1, 1), (_scene.Physics.BodyCount, _scene.Physics.ColliderCount));
    }

    [Fact]
    public void Turning_a_collider_into_a_trigger_stops_it_holding_bodies_up()
    {
        var shelf = _scene.StaticBox("Shelf", Vector3.Zero, new Vector3(4f, 0.2f, 4f));
        var crate = _scene.DynamicBox("Crate", new Vector3(0f, 1f, 0f), Vector3.One);
        _scene.Steps(60);
        // The shelf's top is at 0.1 and the crate's half height is 0.5, so it rests at about 0.6.
        Assert.InRange(crate.Transform.Position.Y, 0.55f, 0.65f);

        shelf.GetComponent<BoxCollider>()!.IsTrigger = true;
        _scene.Steps(30);
        // Thirty steps are 0.6 s, a fall of roughly 1.7 m from 0.6, which ends below -1 only if
        // the shelf no longer holds the crate.
        Assert.True(crate.Transform.Position.Y < -1f);
    }

    [Fact]
    public void The_same_setup_moves_the_same_way_every_time()
    {
        // Each call builds and disposes a scene of its own, so the second run cannot inherit
        // anything from the first through the objects used here.
        static List<Vector3> Tumble()
        {
            using var scene = new PhysicsScene();
            scene.Ground();
            // The boxes are staggered by less than their own width, so they collide as they fall
            // and the contact handling is tested as well. ToList is needed: a lazy query would
            // create six new boxes on each pass over it.
            var boxes = Enumerable.Range(0, 6).Select(i =>
            {
                var box = scene.DynamicBox($"Box{i}", new Vector3(i * 0.35f, 1f + (i * 1.2f), i * 0.1f), new Vector3(1f, 0.6f, 1.4f));
                box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.4f, i * 0.3f, 0.2f);
                return box;
            }).ToList();
            var track = new List<Vector3>();
            for (var s = 0; s < 150; s++)
            {
                scene.Steps(1);
                track.AddRange(boxes.Select(b => b.Transform.Position));
            }
            return track;
        }

        // Compares 900 positions, six boxes over 150 steps, with no tolerance, so a difference in
        // a single float component fails the test.
        Assert.Equal(Tumble(), Tumble());
    }
}
