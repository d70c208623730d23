using CityFare.Game.Level;
using CityFare.Game.LevelContent;
using CityFare.Game.Navigation;
using CityFare.Platform.Input;
using CityFare.Platform.UI;

namespace CityFare.Game.Tests.EndToEnd;

/// <summary>The HUD's guide, map and crash feedback in the real level scene.</summary>
public sealed class GuideInLevelTests
{
    [Fact]
    public void The_pointer_names_the_waiting_passenger_with_its_distance_and_the_map_plans_the_way_there()
    {
        using var rig = new LevelRig();
        rig.Start(LevelCatalog.TaxiMode, 0);
        rig.Run(0.2);
        var pointer = rig.Engine.FindObjectOfType<GuidePointer>()!;
        var map = rig.Engine.FindObjectOfType<CornerMap>()!;
        var car = rig.Manager._Vehicle!.Transform.Position;

        Assert.Equal(GuideTargetKind.PickUp, pointer.Current.Kind);
        Assert.True(pointer.panel!.ActiveInHierarchy);
        Assert.Equal("Passenger", pointer.caption!.Text);
        var metres = GuideTarget.MetresBetween(car, pointer.Current.Transform!.Position);
        Assert.InRange(metres, 5, 400);
        Assert.Equal(metres + " m", pointer.distance!.Text);
        var route = map.Route!;
        Assert.True(System.Numerics.Vector3.Distance(route.Points[^1], pointer.Current.Transform.Position) < 1f, "the way does not end at the target");
        Assert.Contains(map.dots, d => d.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_crash_fails_the_level_as_Crashed_with_sparks_and_a_jolt()
    {
        using var rig = new LevelRig();
        rig.Start(LevelCatalog.RushMode, 1);
        rig.Host.Input.SetKey(Key.W, true);
        Assert.True(rig.RunUntil(() => rig.Manager.Phase != LevelPhase.Running, 20), "the taxi never reached the barrier");
        rig.Host.Input.SetKey(Key.W, false);
        var shake = rig.Ui.crashEffects!.Shake!;

        Assert.Equal(LevelFailReason.Crashed, rig.Manager.FailReason);
        Assert.True(shake.Shaking);
        Assert.Contains(rig.Ui.crashEffects.SceneObject.Children, s => s.Name == "Spark" && s.ActiveSelf);
        Assert.True(rig.RunUntil(() => rig.Shown(rig.Ui._LevelFailScreen), 2));
        Assert.True(rig.Shown(rig.Ui.crashedReason));
        Assert.False(rig.Shown(rig.Ui.timeUpReason));
        Assert.Equal("Crashed", rig.Ui.crashedReason!.GetComponentInChildren<UiText>()!.Text);
        Assert.Equal("Time's up", rig.Ui.timeUpReason!.GetComponentInChildren<UiText>(includeInactive: true)!.Text);
    }
}
