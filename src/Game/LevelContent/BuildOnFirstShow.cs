using CityFare.Platform.Engine;

namespace CityFare.Game.LevelContent;

/// <summary>
/// Builds an object's content the first time the object is shown. The level scene holds the
/// content of twenty levels and plays one, so each level's taxi, stand and path stay a single
/// empty object until its level starts; every frame then walks a few hundred components, not
/// several thousand.
/// </summary>
internal sealed class BuildOnFirstShow : Component
{
    public Action<SceneObject>? Build { get; set; }

    protected override void OnCreated()
    {
        var build = Build;
        Build = null;
        build?.Invoke(SceneObject);
    }
}
