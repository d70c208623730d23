using System.Numerics;
using CityFare.Game.Autopilot;
using CityFare.Game.Level;
using CityFare.Game.Scenes;
using CityFare.Game.State;
using CityFare.Platform.Engine;
using CityFare.Platform.Hosting;
using CityFare.Platform.Rendering;
using CityFare.Platform.Vehicles;
using Raylib_cs;
using Material = CityFare.Platform.Rendering.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace CityFare.Render.Bench;

/// <summary>
/// The level scene's geometry drawn straight with Raylib-cs: the same level is built headless,
/// every mesh it shows is merged per texture (the taxi's into meshes that move), and the views of
/// our run are replayed frame by frame with the lit shader and the shadow map. "bare-city" draws
/// everything in both passes with 4× multisampling; "peer", what an engineer would write in an
/// afternoon, merges per texture and per cell of a ground grid and draws only the cells the sun's
/// and the camera's views can see, without multisampling.
/// </summary>
internal static class BareCity
{
    /// <summary>The peer's cells: a square of the ground this wide in metres.</summary>
    private const float PeerCell = 64f;

    private readonly record struct Part(Platform.Rendering.Mesh Mesh, Matrix4x4 Transform, Material Material, bool OnCar);

    public static string Run(BenchOptions options, bool peer)
    {
        var mode = peer ? "peer" : "bare-city";
        var warmup = options.Warmup;
        var path = CityPath.Load(options.PathFile!);
        var (lighting, parts) = Snapshot();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(peer ? ConfigFlags.ResizableWindow : ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, mode);
        var meshes = Merge(parts, peer ? PeerCell : null);
        var renderer = new BareRenderer(lighting, lit: true, textured: true);
        var drawn = meshes.Select(m => m.Mesh).ToArray();
        var figures = new Figures(warmup, Math.Max(1, path.Count - warmup));
        for (var i = 0; i < path.Count && !Raylib.WindowShouldClose(); i++)
        {
            var f = path[i];
            foreach (var (mesh, onCar) in meshes)
            {
                if (onCar)
                {
                    mesh.Transform = f.Car;
                }
            }
            var camera = new Camera3D(f.Eye, f.Eye + f.Forward, f.Up, f.FieldOfView, CameraProjection.Perspective);
            Raylib.BeginDrawing();
            var counts = renderer.Draw(drawn, camera, f.Near, f.Far, cull: peer);
            if (options.Shots is { } folder)
            {
                Shots.SaveAt(folder, mode, i + 1);
            }
            Raylib.EndDrawing();
            figures.Passes(counts.Draws, counts.Triangles, counts.ShadowDraws, counts.ShadowTriangles);
            figures.FrameEnded();
        }
        Raylib.CloseWindow();
        return figures.Line(mode);
    }

    /// <summary>Builds the level headless until it runs, and lists what it shows.</summary>
    private static (LightingSettings Lighting, List<Part> Parts) Snapshot()
    {
        Constants.ResetForNewProcess();
        using var host = new HeadlessHost();
        GamePlayScene.Register(host.Engine);
        Autopilot.Attach(host.Engine, new AutopilotOptions { PlayOn = false, ReadingSeconds = 0f });
        Autopilot.OpenLevel(host.Engine, OurCity.Mode, OurCity.Level);
        host.RunUntil(() => Instances.IsLive(GamePlayManager.instance) && GamePlayManager.instance.Phase == LevelPhase.Running, 5, EngineTime.FixedDeltaTime);
        var scene = RenderScene.Of(host.Engine);
        scene.StaticBatches.Rebuild();
        var parts = new List<Part>();
        foreach (var group in scene.StaticBatches.Groups)
        {
            parts.AddRange(group.Meshes.Select(m => new Part(m, Matrix4x4.Identity, group.Material, false)));
        }
        var car = CarController.ActivePlayerCar(host.Engine)?.SceneObject;
        Matrix4x4.Invert(car?.Transform.LocalToWorld ?? Matrix4x4.Identity, out var toCar);
        foreach (var r in scene.Renderers)
        {
            if (r.Mesh is null)
            {
                continue;
            }
            var onCar = car is not null && IsUnder(r.SceneObject, car);
            parts.Add(new Part(r.Mesh, onCar ? r.Transform.LocalToWorld * toCar : r.Transform.LocalToWorld, r.SharedMaterial ?? DefaultMaterial.Instance, onCar));
        }
        return (scene.Lighting, parts);
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Merges the parts per texture, and with a <paramref name="cell"/> per square of the ground each triangle's middle falls in.</summary>
    private static List<(BareMesh Mesh, bool OnCar)> Merge(List<Part> parts, float? cell)
    {
        var white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var textures = new Dictionary<Platform.Rendering.Texture, RlTexture>();
        var result = new List<(BareMesh, bool)>();
        var pieces = parts.SelectMany(p => p.OnCar || cell is null ? [(Part: p, Cell: (0, 0), Triangles: (List<int>?)null)] : Cells(p, cell.Value));
        foreach (var bucket in pieces.GroupBy(p => (p.Part.Material.MainTexture, p.Part.OnCar, p.Cell)))
        {
            var (texture, onCar, _) = bucket.Key;
            var gpu = texture is null ? white : textures.TryGetValue(texture, out var t) ? t : textures[texture] = Upload(texture);
            var builder = new BareMeshBuilder();
            foreach (var (p, _, triangles) in bucket)
            {
                builder.Add(p.Mesh, p.Transform, p.Material.Color, p.Material.MainTextureScale, p.Material.MainTextureOffset, triangles);
            }
            result.AddRange(builder.Build().Select(m => (new BareMesh(m, gpu), onCar)));
        }
        return result;
    }

    /// <summary>The triangles of a part by the ground cell their middle lies in.</summary>
    private static IEnumerable<(Part Part, (int X, int Z) Cell, List<int>? Triangles)> Cells(Part part, float cell)
    {
        var mesh = part.Mesh;
        var cells = new Dictionary<(int, int), List<int>>();
        for (var t = 0; t < mesh.Indices.Length / 3; t++)
        {
            var middle = Vector3.Transform((mesh.Positions[mesh.Indices[t * 3]] + mesh.Positions[mesh.Indices[t * 3 + 1]] + mesh.Positions[mesh.Indices[t * 3 + 2]]) / 3f, part.Transform);
            var key = ((int)MathF.Floor(middle.X / cell), (int)MathF.Floor(middle.Z / cell));
            if (!cells.TryGetValue(key, out var list))
            {
                cells[key] = list = [];
            }
            list.Add(t);
        }
        return cells.Select(c => (part, c.Key, (List<int>?)c.Value));
    }

    private static unsafe RlTexture Upload(Platform.Rendering.Texture texture)
    {
        RlTexture gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            gpu = Raylib.LoadTextureFromImage(new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        if (texture.Smooth)
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        Raylib.SetTextureWrap(gpu, texture.Wrap == Platform.Rendering.TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        return gpu;
    }
}
