using System.Numerics;
using CityFare.Platform.Diagnostics;
using CityFare.Platform.Rendering;
using Raylib_cs;
using GameEngine = CityFare.Platform.Engine.Engine;
using RlMaterial = Raylib_cs.Material;

namespace CityFare.Platform.Desktop.Rendering;

/// <summary>
/// Draws an engine's render scene with Raylib: sky, sun shadow map, lit and fogged opaque
/// geometry (static scenery merged into few meshes, moving renderers culled to the view), then
/// transparent surfaces and sprites. Call <see cref="Load"/> after the window opens.
/// </summary>
public sealed unsafe class SceneRenderer
{
    private readonly PlatformLog _log;
    private readonly GpuMeshes _meshes;
    private readonly GpuTextures _textures = new();
    private readonly ShadowMap _shadowMap = new();
    private readonly List<MeshRenderer> _transparent = [];
    private LitShader? _lit;
    private RlMaterial _litMaterial;
    private RlMaterial _depthMaterial;
    private Shader _depthShader;
    private Texture2D _white;
    private Platform.Rendering.Mesh? _quad;

    public SceneRenderer(PlatformLog log)
    {
        _log = log;
        _meshes = new GpuMeshes(log);
    }

    /// <summary>Draw calls of the last frame's main pass (for benchmarks and diagnostics).</summary>
    public int DrawCalls { get; private set; }

    public void Load()
    {
        _lit = new LitShader();
        if (!_lit.Valid)
        {
            _log.Error("Renderer: the lighting shader did not compile; drawing without lighting.");
        }
        _depthShader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit.Shader;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _quad = Quad();
    }

    public void Unload()
    {
        _meshes.Clear();
        _textures.Clear();
        _shadowMap.Unload();
        _lit?.Unload();
        Raylib.UnloadShader(_depthShader);
        // The materials only point at shaders and textures released above.
        Raylib.MemFree(_litMaterial.Maps);
        Raylib.MemFree(_depthMaterial.Maps);
        _lit = null;
    }

    /// <summary>Draws one frame of the scene into the current target; between BeginDrawing and EndDrawing.</summary>
    public void Draw(GameEngine engine, int width, int height)
    {
        if (_lit is null)
        {
            return;
        }
        DrawCalls = 0;
        var scene = RenderScene.Of(engine);
        var lighting = scene.Lighting;
        scene.StaticBatches.Rebuild();
        var camera = scene.MainCamera;
        if (camera is null)
        {
            Raylib.ClearBackground(ColorConvert.ToRaylib(lighting.SkyHorizonColor * 0.4f));
            _meshes.EndFrame();
            return;
        }
        var aspect = width / (float)Math.Max(height, 1);
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var frustum = Frustum.From(camera.ViewMatrix * camera.ProjectionMatrix(aspect));

        var lightVp = Matrix4x4.Identity;
        var shadows = lighting.ShadowsEnabled && DrawShadowPass(scene, lighting, eye, forward, out lightVp);

        if (camera.Clear == CameraClear.Sky)
        {
            Raylib.ClearBackground(ColorConvert.ToRaylib(lighting.SkyHorizonColor));
            SkyPainter.Paint(lighting, camera, width, height);
        }
        else
        {
            Raylib.ClearBackground(ColorConvert.ToRaylib(camera.ClearColor));
        }

        Rlgl.SetClipPlanes(Math.Max(camera.NearClip, 0.01f), Math.Max(camera.FarClip, camera.NearClip + 0.1f));
        Raylib.BeginMode3D(new Camera3D
        {
            Position = eye,
            Target = eye + forward,
            Up = camera.Transform.Up,
            FovY = Math.Clamp(camera.FieldOfView, 1f, 179f),
            Projection = CameraProjection.Perspective,
        });
        _lit.SetScene(lighting, eye, shadows, 1f / Math.Max(_shadowMap.Size, 1), lightVp);
        if (shadows)
        {
            _lit.BindShadowMap(_shadowMap.DepthTextureId);
        }

        _transparent.Clear();
        var groups = scene.StaticBatches.Groups;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (group.Material.Transparent)
            {
                continue;
            }
            UseSurface(group.Material);
            for (var m = 0; m < group.Meshes.Count; m++)
            {
                var mesh = group.Meshes[m];
                if (frustum.Sees(mesh.BoundsCenter, mesh.BoundsRadius))
                {
                    DrawLit(mesh, Matrix4x4.Identity);
                }
            }
        }
        var renderers = scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var material = r.SharedMaterial ?? DefaultMaterial.Instance;
            if (r.Mesh is not { } mesh || !Visible(frustum, r.Transform.LocalToWorld, mesh, out var world))
            {
                continue;
            }
            if (material.Transparent)
            {
                _transparent.Add(r);
                continue;
            }
            UseSurface(material);
            DrawLit(mesh, world);
        }
        DrawTransparent(scene, camera);
        if (shadows)
        {
            LitShader.UnbindShadowMap();
        }
        Raylib.EndMode3D();
        _meshes.EndFrame();
    }

    private void DrawTransparent(RenderScene scene, Camera camera)
    {
        var groups = scene.StaticBatches.Groups;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (!group.Material.Transparent)
            {
                continue;
            }
            UseSurface(group.Material);
            for (var m = 0; m < group.Meshes.Count; m++)
            {
                DrawLit(group.Meshes[m], Matrix4x4.Identity);
            }
        }
        foreach (var r in _transparent)
        {
            UseSurface(r.SharedMaterial!);
            DrawLit(r.Mesh!, r.Transform.LocalToWorld);
        }
        _transparent.Clear();
        var sprites = scene.Sprites;
        if (sprites.Count == 0)
        {
            return;
        }
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < sprites.Count; i++)
        {
            DrawSprite(sprites[i], camera);
        }
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawSprite(SpriteRenderer s, Camera camera)
    {
        if (s.Sprite is not { } sprite)
        {
            return;
        }
        var size = sprite.WorldSize;
        var local = Matrix4x4.CreateTranslation(-sprite.Pivot.X, -sprite.Pivot.Y, 0) * Matrix4x4.CreateScale(size.X, size.Y, 1);
        Matrix4x4 world;
        if (s.Billboard)
        {
            var t = s.Transform;
            var facing = Engine.Transform.LookRotation(camera.Transform.Forward, camera.Transform.Up);
            world = local * Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(facing) * Matrix4x4.CreateTranslation(t.Position);
        }
        else
        {
            world = local * s.Transform.LocalToWorld;
        }
        var (uvMin, uvMax) = sprite.Uv;
        _litMaterial.Maps[0].Texture = _textures.Get(sprite.Texture);
        _lit!.SetSurface(s.Color, Platform.Rendering.Color.Black, uvMax - uvMin, uvMin, unlit: true);
        DrawLit(_quad!, world);
    }

    /// <summary>Renders every shadow caster's depth from the sun; false when the shadow map cannot be made.</summary>
    private bool DrawShadowPass(RenderScene scene, LightingSettings lighting, Vector3 eye, Vector3 forward, out Matrix4x4 lightViewProjection)
    {
        lightViewProjection = Matrix4x4.Identity;
        _shadowMap.Ensure(Math.Clamp(lighting.ShadowMapSize, 256, 8192));
        if (!_shadowMap.Loaded)
        {
            return false;
        }
        var reach = Math.Max(lighting.ShadowDistance, 5f);
        var flat = new Vector3(forward.X, 0, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var focus = new Vector3(eye.X, 0, eye.Z) + flat * reach * 0.4f;
        var lightCamera = _shadowMap.LightCamera(focus, lighting.SunDirection, reach * 1.3f);

        _shadowMap.Begin();
        Rlgl.SetClipPlanes(1, 420);
        Raylib.BeginMode3D(lightCamera);
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var groups = scene.StaticBatches.Groups;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (!group.CastShadows)
            {
                continue;
            }
            for (var m = 0; m < group.Meshes.Count; m++)
            {
                DrawDepth(group.Meshes[m], Matrix4x4.Identity);
            }
        }
        var renderers = scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.CastShadows && r.Mesh is { } mesh)
            {
                DrawDepth(mesh, r.Transform.LocalToWorld);
            }
        }
        Raylib.EndMode3D();
        ShadowMap.End();
        // Raylib's matrices are column-major: view then projection multiply in that order.
        lightViewProjection = Raymath.MatrixMultiply(view, projection);
        return true;
    }

    private void UseSurface(Platform.Rendering.Material m)
    {
        _litMaterial.Maps[0].Texture = m.MainTexture is { } t ? _textures.Get(t) : _white;
        _lit!.SetSurface(m.Color, m.EmissionColor, m.MainTextureScale, m.MainTextureOffset, m.Unlit);
    }

    private void DrawLit(Platform.Rendering.Mesh mesh, Matrix4x4 world)
    {
        if (_meshes.TryGet(mesh, out var gpu))
        {
            Raylib.DrawMesh(gpu, _litMaterial, Matrix4x4.Transpose(world));
            DrawCalls++;
        }
    }

    private void DrawDepth(Platform.Rendering.Mesh mesh, Matrix4x4 world)
    {
        if (_meshes.TryGet(mesh, out var gpu))
        {
            Raylib.DrawMesh(gpu, _depthMaterial, Matrix4x4.Transpose(world));
        }
    }

    private static bool Visible(Frustum frustum, Matrix4x4 world, Platform.Rendering.Mesh mesh, out Matrix4x4 worldOut)
    {
        worldOut = world;
        var center = Vector3.Transform(mesh.BoundsCenter, world);
        var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        return frustum.Sees(center, mesh.BoundsRadius * scale);
    }

    private static Platform.Rendering.Mesh Quad()
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        var a = b.AddVertex(new(0, 0, 0), n, new(0, 0));
        var c = b.AddVertex(new(0, 1, 0), n, new(0, 1));
        var d = b.AddVertex(new(1, 1, 0), n, new(1, 1));
        var e = b.AddVertex(new(1, 0, 0), n, new(1, 0));
        b.AddQuad(a, c, d, e);
        return b.Build("Sprite quad");
    }
}
