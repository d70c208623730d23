using System.Numerics;
using CityFare.Platform.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace CityFare.Render.Bench;

/// <summary>One mesh of a bare program: its texture, the sphere around it and, for a moving one, where it stands.</summary>
internal sealed class BareMesh(BuiltMesh built, Texture2D texture)
{
    private readonly Vector3 _center = (built.Min + built.Max) * 0.5f;

    public RlMesh Mesh { get; } = built.Mesh;

    public Texture2D Texture { get; } = texture;

    /// <summary>Placement in System.Numerics convention.</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    public Vector3 Center => Vector3.Transform(_center, Transform);

    public float Radius { get; } = (built.Max - built.Min).Length() * 0.5f;
}

/// <summary>What one frame sent to the GPU, per pass.</summary>
internal readonly record struct BareCounts(int Draws, int Triangles, int ShadowDraws, int ShadowTriangles);

/// <summary>The planes of a view-projection matrix as Raylib keeps it (column vectors), for a sphere test.</summary>
internal readonly struct ViewPlanes
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    public ViewPlanes(Matrix4x4 m)
    {
        var x = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var y = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var z = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var w = new Vector4(m.M41, m.M42, m.M43, m.M44);
        (_left, _right, _bottom, _top, _near, _far) = (Of(w + x), Of(w - x), Of(w + y), Of(w - y), Of(w + z), Of(w - z));
    }

    public bool Sees(Vector3 c, float r) =>
        Ahead(_left, c, r) && Ahead(_right, c, r) && Ahead(_bottom, c, r) && Ahead(_top, c, r) && Ahead(_near, c, r) && Ahead(_far, c, r);

    private static bool Ahead(Plane p, Vector3 c, float r) => Vector3.Dot(p.Normal, c) + p.D >= -r;

    private static Plane Of(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
}

/// <summary>
/// Draws bare meshes the plain way: optionally the sun's shadow map (same size and area as the
/// game's) and the lit shader, otherwise Raylib's default vertex-colour shader.
/// </summary>
internal sealed unsafe class BareRenderer
{
    private const float ShadowNear = 1f;
    private const float ShadowFar = 420f;

    /// <summary>The bare programs keep the picture of the first lit renderer: a 2048² shadow map.</summary>
    private const int ShadowMapSize = 2048;

    private readonly LightingSettings _lighting;
    private readonly Raylib_cs.Material _material;
    private readonly Raylib_cs.Material _depthMaterial;
    private readonly RenderTexture2D _shadow;
    private readonly int _lightVpLoc;
    private readonly int _viewPosLoc;
    private readonly bool _lit;

    public BareRenderer(LightingSettings lighting, bool lit, bool textured)
    {
        _lighting = lighting;
        _lit = lit;
        _material = Raylib.LoadMaterialDefault();
        _depthMaterial = Raylib.LoadMaterialDefault();
        if (!lit)
        {
            return;
        }
        var shader = Raylib.LoadShaderFromMemory(BareShaders.LitVertex, BareShaders.LitFragment(textured));
        _material.Shader = shader;
        _depthMaterial.Shader = Raylib.LoadShaderFromMemory(BareShaders.DepthVertex, BareShaders.DepthFragment);
        _lightVpLoc = Raylib.GetShaderLocation(shader, "lightVP");
        _viewPosLoc = Raylib.GetShaderLocation(shader, "viewPos");
        Vec3(shader, "sunDir", lighting.SunDirection);
        Vec3(shader, "sunColor", lighting.SunColor.ToVector3() * lighting.SunIntensity);
        Vec3(shader, "ambientSky", lighting.AmbientSkyColor.ToVector3());
        Vec3(shader, "ambientGround", lighting.AmbientGroundColor.ToVector3());
        Vec3(shader, "fogColor", lighting.FogColor.ToVector3());
        var fog = new Vector2(lighting.FogStart, lighting.FogEnd);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), &fog, ShaderUniformDataType.Vec2);
        var strength = lighting.ShadowStrength;
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "shadowStrength"), &strength, ShaderUniformDataType.Float);
        var texel = 1f / ShadowMapSize;
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "texel"), &texel, ShaderUniformDataType.Float);
        var slot = 10;
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "shadowMap"), &slot, ShaderUniformDataType.Int);
        var size = ShadowMapSize;
        _shadow = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        _shadow.Texture.Width = _shadow.Texture.Height = size;
        Rlgl.EnableFramebuffer(_shadow.Id);
        _shadow.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_shadow.Id, _shadow.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Shadow pass (when lit), clear, and the meshes: all of them, or with <paramref name="cull"/> those the
    /// light's and the camera's view can see in each pass; call between BeginDrawing and EndDrawing.
    /// </summary>
    public BareCounts Draw(IReadOnlyList<BareMesh> meshes, Camera3D camera, float near, float far, bool cull = false)
    {
        var lightVp = Matrix4x4.Identity;
        var (draws, triangles, shadowDraws, shadowTriangles) = (0, 0, 0, 0);
        if (_lit)
        {
            // The area the game's renderer shadows: ahead of the camera, as far as the shadow distance.
            var forward = Vector3.Normalize(camera.Target - camera.Position);
            var flat = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z) + new Vector3(0, 0, 1e-6f));
            var reach = _lighting.ShadowDistance;
            var focus = new Vector3(camera.Position.X, 0, camera.Position.Z) + flat * reach * 0.4f;
            var sun = _lighting.SunDirection;
            var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
            var light = new Camera3D(focus - sun * 200f, focus, up, reach * 1.3f, CameraProjection.Orthographic);
            Raylib.BeginTextureMode(_shadow);
            Raylib.ClearBackground(RlColor.White);
            Rlgl.SetClipPlanes(ShadowNear, ShadowFar);
            Raylib.BeginMode3D(light);
            lightVp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
            var sunView = new ViewPlanes(lightVp);
            foreach (var m in meshes)
            {
                if (!cull || sunView.Sees(m.Center, m.Radius))
                {
                    Raylib.DrawMesh(m.Mesh, _depthMaterial, Matrix4x4.Transpose(m.Transform));
                    shadowDraws++;
                    shadowTriangles += m.Mesh.TriangleCount;
                }
            }
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
        }
        var sky = _lighting.SkyHorizonColor;
        Raylib.ClearBackground(new RlColor(Platform.Rendering.Color.ToByte(sky.R), Platform.Rendering.Color.ToByte(sky.G), Platform.Rendering.Color.ToByte(sky.B), (byte)255));
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camera);
        if (_lit)
        {
            Raylib.SetShaderValueMatrix(_material.Shader, _lightVpLoc, lightVp);
            var eye = camera.Position;
            Raylib.SetShaderValue(_material.Shader, _viewPosLoc, &eye, ShaderUniformDataType.Vec3);
            Rlgl.ActiveTextureSlot(10);
            Rlgl.EnableTexture(_shadow.Depth.Id);
            Rlgl.ActiveTextureSlot(0);
        }
        var view = new ViewPlanes(Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        foreach (var m in meshes)
        {
            if (!cull || view.Sees(m.Center, m.Radius))
            {
                _material.Maps[0].Texture = m.Texture;
                Raylib.DrawMesh(m.Mesh, _material, Matrix4x4.Transpose(m.Transform));
                draws++;
                triangles += m.Mesh.TriangleCount;
            }
        }
        Raylib.EndMode3D();
        return new BareCounts(draws, triangles, shadowDraws, shadowTriangles);
    }

    private static void Vec3(Shader shader, string name, Vector3 value) =>
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), &value, ShaderUniformDataType.Vec3);
}
