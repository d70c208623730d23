using CityFare.Platform.Engine;

namespace CityFare.Platform.Rendering;

/// <summary>Puts a scene's sun, ambient light, fog and sky in force while its object is active.</summary>
public sealed class SceneLighting : Component
{
    public LightingSettings Settings { get; } = new();

    protected internal override void OnEnabled() => RenderScene.Of(Engine).AddLighting(this);

    protected internal override void OnDisabled() => RenderScene.Of(Engine).RemoveLighting(this);
}
