/*
 * Checks how a renderer's own material relates to the one it shares: reading Material gives the
 * renderer a private copy, and assigning SharedMaterial discards that copy again. Renderers are
 * built through one helper on a headless engine, which xUnit creates anew for each test case and
 * disposes afterwards. The reads themselves change state here, so their place among the other
 * steps matters. The last theory needs no engine and checks texture settings by property name, on
 * a material and on its copy.
 */
using System.Numerics;
using CityFare.Platform.Hosting;
using CityFare.Platform.Rendering;

namespace CityFare.Platform.Tests.Rendering;

public sealed class MaterialInstanceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private MeshRenderer Renderer(string name, Material shared) =>
        _host.Engine.CreateObject(name).AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Cube;
            r.SharedMaterial = shared;
        });

    [Fact]
    public void Reading_the_material_makes_one_private_copy_and_leaves_the_shared_one_and_other_renderers_alone()
    {
        var shared = new Material("Sheet", Color.Red) { MainTextureScale = new Vector2(0.25f, 0.25f) };
        var a = Renderer("A", shared);
        var b = Renderer("B", shared);

        var own = a.Material;
        own.SetTextureOffset("_MainTex", new Vector2(0.5f, 0.75f));
        own.Color = Color.Blue;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        // Once the copy exists, SharedMaterial returns it as well, so the original can no longer
        // be reached through this renderer.
        Assert.Same(own, a.SharedMaterial);
        Assert.True(a.HasMaterialInstance);
        Assert.Equal(new Vector2(0.25f, 0.25f), own.MainTextureScale);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
        Assert.Same(shared, b.SharedMaterial);
        Assert.False(b.HasMaterialInstance);
    }

    [Fact]
    public void A_colour_set_on_the_shared_material_shows_on_every_renderer_that_has_no_copy()
    {
        var shared = new Material("Paint", Color.White);
        var a = Renderer("A", shared);
        var b = Renderer("B", shared);
        var c = Renderer("C", shared);
        // The read alone makes C's copy, so it has to come before the shared colour changes; the
        // copy then keeps white.
        _ = c.Material;

        shared.Color = Color.Yellow;

        Assert.Equal(Color.Yellow, a.SharedMaterial!.Color);
        Assert.Equal(Color.Yellow, b.SharedMaterial!.Color);
        Assert.Equal(Color.White, c.Material.Color);
    }

    [Fact]
    public void Assigning_a_shared_material_again_drops_the_private_copy()
    {
        var first = new Material("First");
        var a = Renderer("A", first);
        _ = a.Material;

        var second = new Material("Second");
        a.SharedMaterial = second;

        Assert.False(a.HasMaterialInstance);
        // This read makes a fresh copy, now of the second material, so HasMaterialInstance has to
        // be checked before it.
        Assert.NotSame(second, a.Material);
        Assert.Equal("Second (Instance)", a.Material.Name);
    }

    [Theory]
    [InlineData("_MainTex", true)]
    [InlineData("_DetailTex", false)]
    public void Texture_offset_and_scale_of_the_main_texture_property_are_the_main_texture_settings(string property, bool isMain)
    {
        var m = new Material();
        m.SetTextureOffset(property, new Vector2(0.25f, 0.5f));
        m.SetTextureScale(property, new Vector2(0.5f, 0.5f));

        Assert.Equal(new Vector2(0.25f, 0.5f), m.GetTextureOffset(property));
        Assert.Equal(new Vector2(0.5f, 0.5f), m.GetTextureScale(property));
        // For "_DetailTex" the main settings must stay at their defaults, offset zero and scale
        // one.
        Assert.Equal(isMain ? new Vector2(0.25f, 0.5f) : Vector2.Zero, m.MainTextureOffset);
        Assert.Equal(isMain ? new Vector2(0.5f, 0.5f) : Vector2.One, m.MainTextureScale);
        var copy = new Material(m);
        Assert.Equal(m.GetTextureOffset(property), copy.GetTextureOffset(property));
        Assert.Equal(m.GetTextureScale(property), copy.GetTextureScale(property));
    }
}
