using System.Numerics;
using CityFare.Platform.Rendering;
using Raylib_cs;

namespace CityFare.Platform.Desktop.Rendering;

/// <summary>The lit surface program and its uniform locations, with typed setters.</summary>
internal sealed unsafe class LitShader
{
    public const int ShadowSlot = 10;

    private readonly int _tint, _emission, _uvTransform, _unlit, _viewPos, _sunDir, _sunColor, _ambientSky, _ambientGround;
    private readonly int _fogColor, _fogRange, _shadowsOn, _shadowStrength, _shadowTexel, _lightVp, _shadowMap;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _tint = Loc("tint");
        _emission = Loc("emission");
        _uvTransform = Loc("uvTransform");
        _unlit = Loc("unlit");
        _viewPos = Loc("viewPos");
        _sunDir = Loc("sunDir");
        _sunColor = Loc("sunColor");
        _ambientSky = Loc("ambientSky");
        _ambientGround = Loc("ambientGround");
        _fogColor = Loc("fogColor");
        _fogRange = Loc("fogRange");
        _shadowsOn = Loc("shadowsOn");
        _shadowStrength = Loc("shadowStrength");
        _shadowTexel = Loc("shadowTexel");
        _lightVp = Loc("lightVP");
        _shadowMap = Loc("shadowMap");
    }

    public Shader Shader { get; }

    public bool Valid => Raylib.IsShaderValid(Shader);

    public void SetScene(LightingSettings l, Vector3 viewPosition, bool shadows, float shadowTexel, Matrix4x4 lightViewProjection)
    {
        Vec3(_viewPos, viewPosition);
        Vec3(_sunDir, l.SunDirection);
        Vec3(_sunColor, l.SunColor.ToVector3() * l.SunIntensity);
        Vec3(_ambientSky, l.AmbientSkyColor.ToVector3());
        Vec3(_ambientGround, l.AmbientGroundColor.ToVector3());
        Vec3(_fogColor, l.FogColor.ToVector3());
        var range = l.FogEnabled ? new Vector2(l.FogStart, l.FogEnd) : new Vector2(1e9f, 2e9f);
        Raylib.SetShaderValue(Shader, _fogRange, &range, ShaderUniformDataType.Vec2);
        Int(_shadowsOn, shadows ? 1 : 0);
        Float(_shadowStrength, Math.Clamp(l.ShadowStrength, 0f, 1f));
        Float(_shadowTexel, shadowTexel);
        Raylib.SetShaderValueMatrix(Shader, _lightVp, lightViewProjection);
    }

    /// <summary>Binds the shadow depth texture to its own slot for the draws that follow.</summary>
    public void BindShadowMap(uint depthTexture)
    {
        Rlgl.EnableShader(Shader.Id);
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(depthTexture);
        var slot = ShadowSlot;
        Rlgl.SetUniform(_shadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    public static void UnbindShadowMap()
    {
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public void SetSurface(Platform.Rendering.Color tint, Platform.Rendering.Color emission, Vector2 uvScale, Vector2 uvOffset, bool unlit)
    {
        var t = tint.ToVector4();
        Raylib.SetShaderValue(Shader, _tint, &t, ShaderUniformDataType.Vec4);
        Vec3(_emission, emission.ToVector3());
        var uv = new Vector4(uvScale, uvOffset.X, uvOffset.Y);
        Raylib.SetShaderValue(Shader, _uvTransform, &uv, ShaderUniformDataType.Vec4);
        Int(_unlit, unlit ? 1 : 0);
    }

    public void Unload() => Raylib.UnloadShader(Shader);

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    private void Vec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    private void Int(int loc, int v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int);

    private void Float(int loc, float v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);
}
