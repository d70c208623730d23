using System.Diagnostics.CodeAnalysis;
using CityFare.Platform.Engine;

namespace CityFare.Game.Level;

/// <summary>
/// Whether a class-level single instance is there to be used: not destroyed, in a loaded
/// scene, and part of the running engine (an instance left by an earlier engine is absent).
/// </summary>
public static class Instances
{
    public static bool IsLive<T>([NotNullWhen(true)] T? component) where T : Component =>
        Component.Alive(component) && component.SceneObject.Scene.IsLoaded && component.Engine == Engine.Current;
}
