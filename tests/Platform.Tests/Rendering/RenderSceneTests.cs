using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Hosting;
using CityFare.Platform.Rendering;

namespace CityFare.Platform.Tests.Rendering;

public sealed class RenderSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private RenderScene Render => RenderScene.Of(_host.Engine);

    private SceneObject Box(string name, Material m, bool isStatic, Vector3 at)
    {
        var o = _host.Engine.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Cube;
            r.SharedMaterial = m;
            r.IsStatic = isStatic;
        });
        return o;
    }

    [Fact]
    public void Static_scenery_is_merged_per_material_at_scene_build_and_moving_objects_stay_single()
    {
        var brick = new Material("Brick");
        var glass = new Material("Glass");
        _host.Engine.Scenes.Register("City", _ =>
        {
            for (var i = 0; i < 30; i++)
            {
                // All in one chunk cell, so each material is one mesh.
                Box($"House {i}", i % 3 == 0 ? glass : brick, true, new Vector3(i * 2 + 1, 0, 1));
            }
            Box("Car", brick, false, Vector3.Zero);
        });

        _host.LoadScene("City");
        Assert.True(Render.StaticBatches.Rebuild());

        Assert.Equal(30, Render.StaticBatches.MemberCount);
        Assert.Equal(2, Render.StaticBatches.Groups.Count);
        Assert.Equal(2, Render.StaticBatches.MeshCount);
        var brickGroup = Render.StaticBatches.Groups.Single(g => g.Material == brick);
        Assert.Equal(20 * MeshPrimitives.Cube.VertexCount, brickGroup.Meshes[0].VertexCount);
        Assert.Equal("Car", Assert.Single(Render.Renderers).Name);
        Assert.False(Render.StaticBatches.Rebuild());
    }

    [Fact]
    public void Hiding_a_static_object_or_giving_it_its_own_material_merges_its_group_again()
    {
        var brick = new Material("Brick");
        var boxes = Enumerable.Range(0, 4).Select(i => Box($"B{i}", brick, true, new Vector3(i + 1, 0, 1))).ToList();
        Render.StaticBatches.Rebuild();

        boxes[0].SetActive(false);
        boxes[1].GetComponent<MeshRenderer>()!.Material.Color = Color.Green;
        Assert.True(Render.StaticBatches.NeedsRebuild);
        Render.StaticBatches.Rebuild();

        var groups = Render.StaticBatches.Groups;
        Assert.Equal(2, groups.Count);
        Assert.Equal(2 * MeshPrimitives.Cube.VertexCount, groups.Single(g => g.Material == brick).Meshes[0].VertexCount);
        Assert.Equal(Color.Green, groups.Single(g => g.Material != brick).Material.Color);

        boxes[2].Destroy();
        boxes[3].Destroy();
        Render.StaticBatches.Rebuild();
        Assert.DoesNotContain(Render.StaticBatches.Groups, g => g.Material == brick);
    }

    [Fact]
    public void Renderers_leave_the_draw_lists_when_their_object_is_deactivated_or_destroyed()
    {
        var m = new Material();
        var objects = Enumerable.Range(0, 5).Select(i => Box($"D{i}", m, false, Vector3.Zero)).ToList();

        objects[1].SetActive(false);
        objects[3].Destroy();
        objects[1].SetActive(true);
        objects[0].GetComponent<MeshRenderer>()!.Enabled = false;

        Assert.Equal(["D1", "D2", "D4"], Render.Renderers.Select(r => r.Name).Order());
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_with_the_highest_depth()
    {
        var scene = _host.Engine.CreateObject("Scene camera").AddComponent<Camera>();
        var chase = _host.Engine.CreateObject("Chase camera");
        chase.SetActive(false);
        chase.AddComponent<Camera>(c => c.Depth = 1);

        Assert.Same(scene, Render.MainCamera);
        chase.SetActive(true);
        Assert.Same(chase.GetComponent<Camera>(), Render.MainCamera);
        chase.SetActive(false);
        Assert.Same(scene, Render.MainCamera);
    }

    [Fact]
    public void A_camera_projects_the_point_it_looks_at_to_the_middle_of_the_view()
    {
        var o = _host.Engine.CreateObject("Camera");
        o.Transform.Position = new Vector3(0, 10, -20);
        o.Transform.LookAt(new Vector3(5, 0, 0));
        var camera = o.AddComponent<Camera>();

        var p = camera.WorldToScreenPoint(new Vector3(5, 0, 0), 1280, 720);
        var above = camera.WorldToScreenPoint(new Vector3(5, 3, 0), 1280, 720);

        Assert.Equal(640f, p.X, 0.01f);
        Assert.Equal(360f, p.Y, 0.01f);
        Assert.Equal(Vector3.Distance(o.Transform.Position, new Vector3(5, 0, 0)), p.Z, 0.01f);
        Assert.True(above.Y < p.Y);
    }

    [Fact]
    public void The_latest_enabled_scene_lighting_is_in_force_and_defaults_apply_without_one()
    {
        var defaults = Render.Lighting;
        var night = _host.Engine.CreateObject("Night").AddComponent<SceneLighting>(l => l.Settings.FogColor = Color.Black);

        Assert.Equal(Color.Black, Render.Lighting.FogColor);
        night.SceneObject.Destroy();
        Assert.Same(defaults, Render.Lighting);
    }
}
