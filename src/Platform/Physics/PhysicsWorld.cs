namespace CityFare.Platform.Physics;

/// <summary>The rigid-body world of an engine, stepped once per physics step.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Engine.Engine engine) => Engine = engine;

    internal Engine.Engine Engine { get; }

    /// <summary>Advances the simulation by one physics step.</summary>
    internal void Step(float dt)
    {
        _ = dt;
    }

    /// <summary>Reports the trigger and collision contacts of the last step: starts, continues, ends.</summary>
    internal void DispatchContacts()
    {
    }
}
