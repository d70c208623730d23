using CityFare.Platform.Engine;
using CityFare.Platform.Physics;
using CityFare.Platform.Sdk.Ads;

namespace CityFare.Support.Soak;

/// <summary>
/// What an engine holds a frame after a scene load: objects and components of the active scene
/// and of the survivors, running routines, physics bodies, and anything that belongs to neither
/// loaded scene (left over from an unloaded one).
/// </summary>
public sealed record SceneCensus
{
    /// <summary>Names the loaded scene, with the level for the level scene, so like is compared with like.</summary>
    public required string Key { get; init; }

    public required double Minute { get; init; }

    public required int ActiveObjects { get; init; }

    public required int SurvivorObjects { get; init; }

    public required int ActiveComponents { get; init; }

    public required int SurvivorComponents { get; init; }

    /// <summary>The engine's own count of live components.</summary>
    public required int Components { get; init; }

    public required int Routines { get; init; }

    public required int Bodies { get; init; }

    /// <summary>Full-screen test ads up at the time; they sit among the survivors while shown.</summary>
    public required int AdsShowing { get; init; }

    /// <summary>Objects and components whose scene is neither the active one nor the survivors, or that were destroyed but are still listed.</summary>
    public required IReadOnlyList<string> Leftovers { get; init; }

    public static SceneCensus Take(Engine engine, string key, double minute)
    {
        var active = engine.Scenes.Active;
        var survivors = engine.Scenes.Survivors;
        bool Loaded(SceneObject o) => !o.IsDestroyed && (o.Scene == active || o.Scene == survivors);
        var leftovers = new List<string>();
        int activeObjects = 0, survivorObjects = 0;
        foreach (var obj in engine.AllObjects)
        {
            if (!Loaded(obj))
            {
                leftovers.Add($"object '{PathOf(obj)}' of scene '{obj.Scene.Name}'");
            }
            activeObjects += obj.Scene == active ? 1 : 0;
            survivorObjects += obj.Scene == survivors ? 1 : 0;
        }
        int activeComponents = 0, survivorComponents = 0;
        foreach (var component in engine.Lifecycle.All)
        {
            var owner = component.SceneObject;
            if (!Loaded(owner))
            {
                leftovers.Add($"{component.GetType().Name} on '{PathOf(owner)}' of scene '{owner.Scene.Name}'");
            }
            activeComponents += owner.Scene == active ? 1 : 0;
            survivorComponents += owner.Scene == survivors ? 1 : 0;
        }
        return new SceneCensus
        {
            Key = key,
            Minute = minute,
            ActiveObjects = activeObjects,
            SurvivorObjects = survivorObjects,
            ActiveComponents = activeComponents,
            SurvivorComponents = survivorComponents,
            Components = engine.Lifecycle.Count,
            Routines = engine.Routines.Count,
            Bodies = PhysicsWorld.Of(engine).BodyCount,
            AdsShowing = engine.FindObjectsOfType<TestAdOverlay>(includeInactive: true).Count,
            Leftovers = leftovers,
        };
    }

    private static string PathOf(SceneObject obj) => obj.Parent is null ? obj.Name : PathOf(obj.Parent) + "/" + obj.Name;
}
