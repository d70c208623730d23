/*
 * Sets up a headless engine for the physics tests and builds the boxes they need, static, dynamic
 * or kinematic. A test creates objects through the builders, advances time with Steps, reads
 * counts or casts queries through Physics, and finally disposes the scene, which disposes the host
 * that owns the engine. The builders place an object before adding its collider, so the collider
 * is added at its final position.
 */
using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Hosting;
using CityFare.Platform.Physics;
using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.Tests.Physics;

/// <summary>
/// A headless engine with builders for physics objects. Frames last exactly one physics step
/// (0.02 s), so "n frames" means "n steps".
/// </summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;

    public HeadlessHost Host { get; } = new();

    public GameEngine Engine => Host.Engine;

    public PhysicsWorld Physics => PhysicsWorld.Of(Engine);

    /// <summary>A static slab whose top face is at height <paramref name="top"/>.</summary>
    public SceneObject Ground(float top = 0f, float size = 200f) => StaticBox("Ground", new Vector3(0f, top - 0.5f, 0f), new Vector3(size, 1f, size));

    /// <summary>
    /// Gets no PhysicsBody: a collider without one stands still, yet it still adds to the world's
    /// body count.
    /// </summary>
    public SceneObject StaticBox(string name, Vector3 center, Vector3 size, string tag = SceneObject.Untagged, bool trigger = false)
    {
        var obj = Engine.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = center;
        obj.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.IsTrigger = trigger;
        });
        return obj;
    }

    public SceneObject DynamicBox(string name, Vector3 center, Vector3 size, float mass = 1f)
    {
        var obj = Engine.CreateObject(name);
        obj.Transform.Position = center;
        obj.AddComponent<PhysicsBody>(b => b.Mass = mass);
        obj.AddComponent<BoxCollider>(c => c.Size = size);
        return obj;
    }

    /// <summary>
    /// Moves by its set velocity: 5 m/s along x gives 5 × 0.02 = 0.1 m a step.
    /// </summary>
    public SceneObject KinematicBox(string name, Vector3 center, Vector3 size, Vector3 velocity)
    {
        var obj = Engine.CreateObject(name);
        obj.Transform.Position = center;
        obj.AddComponent<PhysicsBody>(b =>
        {
            b.Motion = BodyMotion.Kinematic;
            b.Velocity = velocity;
        });
        obj.AddComponent<BoxCollider>(c => c.Size = size);
        return obj;
    }

    /// <summary>
    /// Passing Step as the frame length is what keeps one frame equal to one physics step. Tests
    /// that want several steps in a frame call Host.RunFrames themselves.
    /// </summary>
    public void Steps(int count) => Host.RunFrames(count, Step);

    public void Dispose() => Host.Dispose();
}
