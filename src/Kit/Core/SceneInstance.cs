using CityFare.Platform.Engine;
using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Kit.Core;

/// <summary>
/// The lookup behind the kit's class-level single instances. A class holds a detached
/// placeholder until a real instance is found; the placeholder, a destroyed instance and one
/// left from an engine that is no longer the current one all count as absent.
/// </summary>
public static class SceneInstance
{
    public static bool IsAbsent<T>(T held, T detached) where T : Component =>
        ReferenceEquals(held, detached) || !Component.Alive(held) || held.SceneObject.IsDestroyed
        || !ReferenceEquals(held.Engine, GameEngine.Current);

    /// <summary>
    /// Returns <paramref name="held"/>, first replacing an absent one with the first
    /// <typeparamref name="T"/> on an active object of the current engine's loaded scenes,
    /// whose object is then marked to survive scene changes. With none found the detached
    /// placeholder is held again, so a destroyed instance is never handed out.
    /// </summary>
    public static T Resolve<T>(ref T held, T detached) where T : Component
    {
        if (!IsAbsent(held, detached))
        {
            return held;
        }
        held = GameEngine.Current?.FindObjectOfType<T>() ?? detached;
        if (!ReferenceEquals(held, detached))
        {
            held.SceneObject.SurviveSceneChanges();
        }
        return held;
    }
}
