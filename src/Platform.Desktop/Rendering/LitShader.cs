using System.Numerics;
using CityFare.Platform.Rendering;
using Raylib_cs;

namespace CityFare.Platform.Desktop.Rendering;

/// <summary>What a lit program leaves out or adds; each combination is its own program.</summary>
[Flags]
internal enum LitVariant
{
    Plain = 0,
    Textured = 1,
    Unlit = 2,
    Shadowed = 4,

    /// <summary>A detail that thins out towards the distance where it is left out (see <see cref="LitShader.SetFade"/>).</summary>
    Fading = 8,
}

/// <summary>The per-frame values every lit program reads, uploaded once a frame to each program in use.</summary>
internal readonly record struct LitScene(LightingSettings Lighting, Vector3 ViewPosition, float ShadowTexel, Matrix4x4 LightViewProjection);

/// <summary>One lit surface program and its uniform locations, with typed setters.</summary>
internal sealed unsafe class LitShader
{
    public const int ShadowSlot = 10;

    private readonly int _tint, _emission, _uvTransform, _viewPos, _sunDir, _sunColor, _ambientSky, _ambientGround;
    private readonly int _fogColor, _fogRange, _shadowStrength, _shadowTexel, _lightVp, _fadeReach;
    private long _sceneFrame = -1;

    private LitShader(Shader shader)
    {
        Shader = shader;
        _tint = Loc("tint");
        _emission = Loc("emission");
        _uvTransform = Loc("uvTransform");
        _viewPos = Loc("viewPos");
        _sunDir = Loc("sunDir");
        _sunColor = Loc("sunColor");
        _ambientSky = Loc("ambientSky");
        _ambientGround = Loc("ambientGround");
        _fogColor = Loc("fogColor");
        _fogRange = Loc("fogRange");
        _shadowStrength = Loc("shadowStrength");
        _shadowTexel = Loc("shadowTexel");
        _lightVp = Loc("lightVP");
        _fadeReach = Loc("fadeReach");
        // The shadow map always sits in its own slot, so the sampler is set once.
        Int(Loc("shadowMap"), ShadowSlot);
    }

    public Shader Shader { get; }

    /// <summary>Compiles one variant; null when the driver refuses it.</summary>
    public static LitShader? Compile(LitVariant variant)
    {
        var shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment(variant, ShadowMap.Compares));
        if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault())
        {
            return new LitShader(shader);
        }
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault())
        {
            Raylib.UnloadShader(shader);
        }
        return null;
    }

    /// <summary>Uploads the frame's scene values unless this program already has them for <paramref name="frame"/>.</summary>
    public void UseScene(in LitScene scene, long frame)
    {
        if (_sceneFrame == frame)
        {
            return;
        }
        _sceneFrame = frame;
        var l = scene.Lighting;
        Vec3(_viewPos, scene.ViewPosition);
        Vec3(_sunDir, l.SunDirection);
        Vec3(_sunColor, l.SunColor.ToVector3() * l.SunIntensity);
        Vec3(_ambientSky, l.AmbientSkyColor.ToVector3());
        Vec3(_ambientGround, l.AmbientGroundColor.ToVector3());
        Vec3(_fogColor, l.FogColor.ToVector3());
        var range = l.FogEnabled ? new Vector2(l.FogStart, l.FogEnd) : new Vector2(1e9f, 2e9f);
        Raylib.SetShaderValue(Shader, _fogRange, &range, ShaderUniformDataType.Vec2);
        Float(_shadowStrength, Math.Clamp(l.ShadowStrength, 0f, 1f));
        Float(_shadowTexel, scene.ShadowTexel);
        Raylib.SetShaderValueMatrix(Shader, _lightVp, scene.LightViewProjection);
    }

    public void SetSurface(Platform.Rendering.Color tint, Platform.Rendering.Color emission, Vector2 uvScale, Vector2 uvOffset)
    {
        var t = tint.ToVector4();
        Raylib.SetShaderValue(Shader, _tint, &t, ShaderUniformDataType.Vec4);
        Vec3(_emission, emission.ToVector3());
        var uv = new Vector4(uvScale, uvOffset.X, uvOffset.Y);
        Raylib.SetShaderValue(Shader, _uvTransform, &uv, ShaderUniformDataType.Vec4);
    }

    /// <summary>For a fading variant: the distance at which the next draws' details reach the size they are left out at.</summary>
    public void SetFade(float reach) => Float(_fadeReach, reach);

    /// <summary>Binds the shadow depth texture to its own slot for the draws that follow.</summary>
    public static void BindShadowMap(uint depthTexture)
    {
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(depthTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    public static void UnbindShadowMap()
    {
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public void Unload() => Raylib.UnloadShader(Shader);

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    private void Vec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    private void Int(int loc, int v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int);

    private void Float(int loc, float v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);
}
