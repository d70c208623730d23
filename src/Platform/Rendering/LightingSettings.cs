using System.Numerics;

namespace CityFare.Platform.Rendering;

/// <summary>
/// The look of a scene's world: one directional sun with shadows, hemisphere ambient light,
/// distance fog and a sky gradient. The defaults are a clear afternoon.
/// </summary>
public sealed class LightingSettings
{
    private Vector3 _sunDirection = Vector3.Normalize(new Vector3(0.5f, -0.8f, 0.35f));

    /// <summary>The direction the sunlight travels (from the sun towards the ground), normalised.</summary>
    public Vector3 SunDirection
    {
        get => _sunDirection;
        set => _sunDirection = value.LengthSquared() > 1e-8f ? Vector3.Normalize(value) : _sunDirection;
    }

    public Color SunColor { get; set; } = new(1f, 0.94f, 0.82f);

    public float SunIntensity { get; set; } = 1.05f;

    /// <summary>Ambient light from above (the sky's colour on surfaces facing up).</summary>
    public Color AmbientSkyColor { get; set; } = new(0.52f, 0.6f, 0.72f);

    /// <summary>Ambient light from below (bounce light from the ground).</summary>
    public Color AmbientGroundColor { get; set; } = new(0.34f, 0.3f, 0.26f);

    public bool FogEnabled { get; set; } = true;

    public Color FogColor { get; set; } = new(0.74f, 0.82f, 0.9f);

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart { get; set; } = 70f;

    /// <summary>Distance where surfaces have vanished into the fog colour.</summary>
    public float FogEnd { get; set; } = 420f;

    public Color SkyTopColor { get; set; } = new(0.26f, 0.5f, 0.86f);

    public Color SkyHorizonColor { get; set; } = new(0.74f, 0.84f, 0.94f);

    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>How far around the camera's view the sun's shadows reach, in world units.</summary>
    public float ShadowDistance { get; set; } = 90f;

    /// <summary>How dark shadows are: 0 none, 1 only ambient light in shadow.</summary>
    public float ShadowStrength { get; set; } = 0.75f;

    /// <summary>Side of the square shadow map in pixels.</summary>
    public int ShadowMapSize { get; set; } = 2048;
}
