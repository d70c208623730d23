using CityFare.Platform.Engine;

namespace CityFare.Kit.Analytics;

/// <summary>Keeps the kit's scene object, and everything under it, through every scene change.</summary>
public sealed class RkAllPluginsDonotDestroy : Component
{
    protected override void OnFirstFrame() => SceneObject.SurviveSceneChanges();
}
