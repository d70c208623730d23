using System.Drawing;
using System.Numerics;
using CityFare.Kit.Ads;
using CityFare.Kit.CrossPromo;
using CityFare.Platform.Engine;
using CityFare.Platform.Physics;
using CityFare.Platform.Rendering;
using CityFare.Platform.UI;
using CityFare.Platform.Vehicles;

namespace CityFare.Game.Tests.Menus;

/// <summary>
/// A running level at the window sizes players use: no HUD panel over another or under the
/// banner, none of the kit's overlays (cross-promotion icon, banner, "Ad loading…") over a HUD
/// panel, and the whole car above the banner.
/// </summary>
public sealed class HudLayoutTests
{
    /// <summary>The HUD's panels: the clock, the speed, the pointer, the map, the counts, the buttons and the pedals.</summary>
    private static readonly string[] Panels =
        ["Timer", "Speed", "Guide", "Map", "Passengers", "Cash", "Pause", "Horn", "Steer left", "Steer right", "Gas", "Brake", "Handbrake"];

    [Theory]
    [MemberData(nameof(WindowSizes.All), MemberType = typeof(WindowSizes))]
    public void Hud_panels_kit_overlays_and_the_car_keep_clear_of_each_other(int width, int height)
    {
        using var rig = MenuRig.AtMainMenu(realGamePlay: true);
        var ui = UiSystem.Of(rig.Engine);
        ui.ScreenSize = new Vector2(width, height);
        rig.OpenFirstLevel();
        rig.ConfirmBriefing();
        rig.Host.RunSeconds(1.5);

        // Every kit overlay up at once, as each can be: the level's icon, the loading badge.
        var icons = CrossPromoClientController.Instance!;
        icons._CrossPromoPannel!.SetActive(true);
        icons.ShowIcons(CrossPromoClientController.ScreeName.GamePlay);
        RkAdsManager.Instance._adLoadingImg!.SetActive(true);
        rig.Host.RunFrames(2);

        var problems = new List<string>();
        var panels = Panels.Select(name => (name, Rect: RectOf(ui, name))).ToArray();
        var banner = WindowSizes.BannerRect(width, height);
        (string, RectangleF)[] overlays =
        [
            ("cross-promotion icon", RectOf(ui, "CrossPromoPannel")),
            ("Ad loading badge", RectOf(ui, "Badge", under: "AdLoadingBadge")),
            ("banner", banner),
        ];
        for (var i = 0; i < panels.Length; i++)
        {
            for (var j = i + 1; j < panels.Length; j++)
            {
                if (panels[i].Rect.IntersectsWith(panels[j].Rect))
                {
                    problems.Add($"{panels[i].name} {panels[i].Rect} overlaps {panels[j].name} {panels[j].Rect}");
                }
            }
            foreach (var (overlay, rect) in overlays)
            {
                if (rect.IntersectsWith(panels[i].Rect))
                {
                    problems.Add($"the {overlay} {rect} covers {panels[i].name} {panels[i].Rect}");
                }
            }
        }
        var carBottom = LowestPixelOfTheCar(rig.Engine, width, height);
        if (carBottom > banner.Top)
        {
            problems.Add($"the car reaches down to y {carBottom:0}, under the banner's top {banner.Top:0}");
        }
        Assert.True(problems.Count == 0, $"{width}×{height}:\n" + string.Join("\n", problems));
    }

    private static RectangleF RectOf(UiSystem ui, string name, string? under = null)
    {
        var node = ui.Nodes.Where(n => n.SceneObject.Name == name && (under is null || n.SceneObject.Parent?.Name == under)).ToList();
        Assert.True(node.Count == 1, $"'{name}' is laid out {node.Count} times");
        var rect = node[0].Rect;
        // Half a pixel of rounding is no overlap.
        rect.Inflate(-0.5f, -0.5f);
        return rect;
    }

    /// <summary>The lowest window row the car's box covers, from the road under its wheels to its roof, as the chase camera sees it.</summary>
    private static float LowestPixelOfTheCar(Engine engine, int width, int height)
    {
        var car = CarController.ActivePlayerCar(engine)!;
        var camera = engine.FindObjectsOfType<Camera>().Single(c => c.SceneObject.GetComponent<ChaseCamera>() is not null);
        var box = car.SceneObject.GetComponent<BoxCollider>()!;
        var half = box.Size / 2f;
        var lowest = float.MinValue;
        foreach (var x in new[] { -half.X, half.X })
        {
            foreach (var z in new[] { -half.Z, half.Z })
            {
                // The road under the wheels, the car's origin standing its ride height above it.
                foreach (var y in new[] { -0.56f, box.Center.Y + half.Y })
                {
                    var world = Vector3.Transform(new Vector3(x, y, z + box.Center.Z), car.Transform.Rotation) + car.Transform.Position;
                    lowest = MathF.Max(lowest, camera.WorldToScreenPoint(world, width, height).Y);
                }
            }
        }
        return lowest;
    }
}
