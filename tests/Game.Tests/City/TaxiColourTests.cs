using System.Numerics;
using CityFare.Game.State;
using CityFare.Game.Tests.EndToEnd;
using CityFare.Game.Tests.Menus;
using CityFare.Platform.Rendering;
using CityFare.Platform.UI;

namespace CityFare.Game.Tests.City;

/// <summary>Each taxi looks the same colour in the garage, in the shop and, lit by the sun and sky, in the level.</summary>
public sealed class TaxiColourTests
{
    private static readonly string[] Names = ["Red", "Green", "Yellow", "Blue"];

    [Fact]
    public void Every_taxi_in_the_level_shows_the_colour_of_its_picture_in_the_garage_and_the_shop()
    {
        var pictures = new Vector3[Names.Length];
        using (var menu = MenuRig.AtMainMenu())
        {
            var images = menu.Engine.FindObjectsOfType<UiImage>(includeInactive: true).Where(i => i.SceneObject.Name == "Picture").ToList();
            for (var i = 0; i < Names.Length; i++)
            {
                var sprites = images.Where(im => im.SceneObject.Parent?.Name == Names[i] + "Taxi").Select(im => im.Sprite).Distinct().ToList();
                // The garage's and the shop's pictures of a taxi are one and the same.
                Assert.Equal(2, images.Count(im => im.SceneObject.Parent?.Name == Names[i] + "Taxi"));
                pictures[i] = PaintOf(Assert.Single(sprites)!);
            }
        }

        for (var number = 0; number < Names.Length; number++)
        {
            using var level = new LevelRig();
            Constants.vehicleNo = number;
            level.Start(0, 0);
            level.Run(0.1);
            var body = level.Car!.SceneObject.GetComponentsInChildren<MeshRenderer>().Single(r => r.SharedMaterial?.Name == "Taxi paint");
            var lit = LitColour(body.Mesh!, body.SharedMaterial!.Color, RenderScene.Of(level.Engine).Lighting);

            var want = pictures[number];
            Assert.True(Vector3.Distance(lit, want) < 0.1f, $"{Names[number]}: level {lit}, pictures {want}");
            Assert.InRange(HueDistance(lit, want), 0f, 8f);
        }
    }

    /// <summary>The colour of a taxi picture's paint: the median of its well-coloured pixels (glass, sign, tyres and checks are nearly grey).</summary>
    private static Vector3 PaintOf(Sprite sprite)
    {
        var painted = new List<Vector3>();
        var t = sprite.Texture;
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                var c = t.GetPixel(x, y);
                var v = c.ToVector3();
                var max = MathF.Max(v.X, MathF.Max(v.Y, v.Z));
                var min = MathF.Min(v.X, MathF.Min(v.Y, v.Z));
                if (c.A > 0.99f && max > 0f && (max - min) / max > 0.33f)
                {
                    painted.Add(v);
                }
            }
        }
        Assert.True(painted.Count > 5000, $"only {painted.Count} painted pixels");
        float Median(Func<Vector3, float> channel) => painted.Select(channel).Order().ElementAt(painted.Count / 2);
        return new Vector3(Median(v => v.X), Median(v => v.Y), Median(v => v.Z));
    }

    /// <summary>
    /// The mean colour of a painted mesh (material colour times vertex colour) as the lit shader
    /// draws it in full sun, seen from all round and a little above: each face weighted by how
    /// much of it faces the viewer.
    /// </summary>
    private static Vector3 LitColour(Mesh mesh, Color paint, LightingSettings light)
    {
        var sun = light.SunColor.ToVector3() * light.SunIntensity;
        var sum = Vector3.Zero;
        var weight = 0f;
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.Tau / 8f;
            var toViewer = Vector3.Normalize(new Vector3(MathF.Cos(a), 0.4f, MathF.Sin(a)));
            for (var i = 0; i < mesh.Indices.Length; i += 3)
            {
                var p0 = mesh.Positions[mesh.Indices[i]];
                var tint = mesh.Colors?[mesh.Indices[i]].ToVector3() ?? Vector3.One;
                var cross = Vector3.Cross(mesh.Positions[mesh.Indices[i + 1]] - p0, mesh.Positions[mesh.Indices[i + 2]] - p0);
                var area = cross.Length() / 2f;
                if (area < 1e-8f)
                {
                    continue;
                }
                var n = Vector3.Normalize(cross);
                var seen = area * MathF.Max(0f, Vector3.Dot(n, toViewer));
                var ambient = Vector3.Lerp(light.AmbientGroundColor.ToVector3(), light.AmbientSkyColor.ToVector3(), (n.Y * 0.5f) + 0.5f);
                var shade = ambient + (sun * MathF.Max(0f, Vector3.Dot(n, -light.SunDirection)));
                sum += seen * Vector3.Min(paint.ToVector3() * tint * shade, Vector3.One);
                weight += seen;
            }
        }
        return sum / weight;
    }

    private static float HueDistance(Vector3 a, Vector3 b)
    {
        var d = MathF.Abs(Hue(a) - Hue(b));
        return MathF.Min(d, 360f - d);
    }

    private static float Hue(Vector3 c)
    {
        var max = MathF.Max(c.X, MathF.Max(c.Y, c.Z));
        var min = MathF.Min(c.X, MathF.Min(c.Y, c.Z));
        var d = max - min;
        if (d < 1e-4f)
        {
            return 0f;
        }
        var h = max == c.X ? (c.Y - c.Z) / d : max == c.Y ? 2f + ((c.Z - c.X) / d) : 4f + ((c.X - c.Y) / d);
        return ((h * 60f) + 360f) % 360f;
    }
}
