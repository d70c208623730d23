/*
 * Checks solid contacts by dropping a one-metre crate onto a static ground slab, running a fixed
 * number of steps, and comparing resting heights, contact reports and pair counts. xUnit builds a
 * new instance for each test, so the constructor gives each one a fresh scene with the crate still
 * in the air, and Dispose ends it. Probes on the crate and the ground write into one shared log,
 * which the tests filter by listener and kind: "hit" is a collision start, "part" a collision end.
 */
using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Physics;

namespace CityFare.Platform.Tests.Physics;

public sealed class CollisionContactTests : IDisposable
{
    private readonly PhysicsScene _scene = new();
    private readonly ContactLog _log = new();
    private readonly SceneObject _ground;
    private readonly SceneObject _crate;

    public CollisionContactTests()
    {
        _ground = _scene.Ground();
        _ground.Tag = "Road";
        _crate = _scene.DynamicBox("Crate", new Vector3(0f, 2f, 0f), Vector3.One);
        _crate.AddComponent<ContactProbe>(p =>
        {
            p.Log = _log;
            // The shared step count goes up once per clock probe, so the ground's probe has no
            // clock; with two, each step would count double.
            p.Clock = true;
        });
        _ground.AddComponent<ContactProbe>(p => p.Log = _log);
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_falling_box_lands_and_stays_with_one_collision_start_on_both_objects()
    {
        _scene.Steps(150);

        // The ground's top is at 0 and the crate is 1 m high, so its centre rests at 0.5.
        Assert.InRange(_crate.Transform.Position.Y, 0.45f, 0.55f);
        var hit = Assert.Single(_log.Of("Crate", "hit"));
        Assert.Equal(("Ground", "Road"), (hit.Other, hit.OtherTag));
        Assert.Single(_log.Of("Ground", "hit"));
        Assert.Empty(_log.Of("Crate", "part"));
        Assert.DoesNotContain(_log.Entries, e => e.Kind is "start" or "continue" or "end");
        Assert.Equal(1, _scene.Physics.CollisionPairCount);
    }

    [Fact]
    public void Lifting_the_box_off_the_ground_ends_the_collision()
    {
        _scene.Steps(100);
        _crate.Transform.Position = new Vector3(0f, 5f, 0f);
        // Three steps are 0.06 s, too short for the crate to fall back and start a second contact.
        _scene.Steps(3);

        Assert.Single(_log.Of("Crate", "part"));
        Assert.Single(_log.Of("Ground", "part"));
        Assert.Equal(0, _scene.Physics.CollisionPairCount);
    }

    [Fact]
    public void Removing_the_ground_under_a_resting_box_gives_no_end_and_the_box_falls()
    {
        _scene.Steps(100);
        _ground.SetActive(false);
        _scene.Steps(25);

        Assert.Empty(_log.Of("Crate", "part"));
        // 25 steps are 0.5 s, a drop of about 1.2 m under Earth gravity: from 0.5 to roughly −0.7.
        Assert.True(_crate.Transform.Position.Y < -0.5f);
        Assert.Equal(0, _scene.Physics.CollisionPairCount);
    }

    [Fact]
    public void A_trigger_collider_lets_bodies_fall_through_it()
    {
        _crate.Transform.Position = new Vector3(0f, 3f, 0f);
        var slab = _scene.StaticBox("Slab", new Vector3(0f, 1.8f, 0f), new Vector3(4f, 0.2f, 4f), trigger: true);
        slab.AddComponent<ContactProbe>(p => p.Log = _log);
        _scene.Steps(150);

        Assert.InRange(_crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Single(_log.Of("Slab", "start"));
        Assert.Single(_log.Of("Slab", "end"));
        Assert.DoesNotContain(_log.Entries, e => e.Listener == "Slab" && e.Kind == "hit");
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_keeps_getting_a_continue_every_step()
    {
        var zone = _scene.StaticBox("Zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 3f, 3f), trigger: true);
        zone.AddComponent<ContactProbe>(p => p.Log = _log);
        _scene.Steps(200);

        Assert.True(_crate.GetComponent<PhysicsBody>()!.IsSleeping);
        var start = Assert.Single(_log.Of("Crate", "start"));
        // The continues must run without a gap from the step after the start up to step 200. With
        // a start in step 1 that is 2 to 200, 199 entries.
        Assert.Equal(Enumerable.Range(start.Step + 1, 200 - start.Step), _log.Of("Crate", "continue").Select(e => e.Step));
        Assert.Empty(_log.Of("Zone", "end"));
    }

    [Fact]
    public void Colliders_on_child_objects_belong_to_the_body_and_report_to_its_object()
    {
        var cart = _scene.Engine.CreateObject("Cart");
        cart.Transform.Position = new Vector3(5f, 3f, 0f);
        cart.AddComponent<PhysicsBody>(b => b.Mass = 10f);
        var wheel = cart.CreateChild("Bumper");
        wheel.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        wheel.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        cart.AddComponent<ContactProbe>(p => p.Log = _log);
        _scene.Steps(150);

        // The sphere hanging 1 m below the body's origin is what touches the ground.
        Assert.InRange(cart.Transform.Position.Y, 1.4f, 1.6f);
        Assert.InRange(wheel.Transform.Position.Y, 0.4f, 0.6f);
        Assert.Single(_log.Of("Cart", "hit"));
        // Three bodies in total: ground, crate and cart. The bumper's collider joins the cart's
        // body and adds none of its own.
        Assert.Equal(2, _scene.Physics.BodyCount - 1);
    }
}
