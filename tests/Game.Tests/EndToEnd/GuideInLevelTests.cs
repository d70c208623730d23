using CityFare.Game.Level;
using CityFare.Game.LevelContent;
using CityFare.Game.Navigation;
using CityFare.Game.State;
using CityFare.Platform.Physics;
using System.Numerics;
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
        // Measured to the stop itself: the beacon on the kerb where the passenger waits.
        Assert.NotNull(pointer.Current.Beacon);
        var metres = GuideTarget.MetresBetween(car, pointer.Current.Aim!.Position);
        Assert.InRange(metres, 5, 400);
        Assert.Equal(metres + " m", pointer.distance!.Text);
        var route = map.Route!;
        Assert.True(System.Numerics.Vector3.Distance(route.Points[^1], pointer.Current.Transform!.Position) < 1f, "the way does not end at the target");
        Assert.Contains(map.dots, d => d.SceneObject.ActiveInHierarchy);
    }

    /// <summary>Turned any way, the map's taxi, the map's target and the needle tell the same side.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-90f)]
    [InlineData(30f)]
    public void The_map_and_the_needle_agree_on_where_the_target_lies(float headingDegrees)
    {
        using var rig = new LevelRig();
        rig.Start(LevelCatalog.TaxiMode, 0);
        rig.Run(0.2);
        var map = rig.Engine.FindObjectOfType<CornerMap>()!;
        var pointer = rig.Engine.FindObjectOfType<GuidePointer>()!;
        var body = rig.Manager._Vehicle!.GetComponent<PhysicsBody>()!;
        body.Teleport(body.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f));
        rig.Host.RunFrame(LevelRig.Step);
        var car = rig.Manager._Vehicle.Transform;
        var target = pointer.Current.Transform!.Position;

        var turn = map.taxiArrow!.Rotation * MathF.PI / 180f;
        var heading = new Vector2(MathF.Sin(turn), MathF.Cos(turn));
        var toTarget = map.target!.AnchoredPosition - map.taxi!.AnchoredPosition;
        // Clockwise on the map (y up) from the taxi's heading to the target.
        var onMap = -MathF.Atan2(heading.X * toTarget.Y - heading.Y * toTarget.X, Vector2.Dot(heading, toTarget)) * 180f / MathF.PI;
        var onNeedle = GuidePointer.ScreenAngle(car.Forward, car.Position, target);

        Assert.Equal(onNeedle, onMap, 1f);
    }

    [Fact]
    public void A_crash_fails_the_level_as_Crashed_with_sparks_a_jolt_and_a_bounce()
    {
        using var rig = new LevelRig();
        rig.Start(LevelCatalog.TaxiMode, 0);
        rig.Run(0.5);
        // Put the taxi on the road a few metres behind the level's first obstacle, facing it, and floor it.
        var obstacle = rig.Engine.FindAllWithTag(Constants.tagObstacle)[0].Transform;
        var body = rig.Manager._Vehicle!.GetComponent<PhysicsBody>()!;
        body.Teleport(obstacle.Position - obstacle.Forward * 9f + Vector3.UnitY * 0.6f, obstacle.Rotation);
        body.Velocity = Vector3.Zero;
        rig.Host.Input.SetKey(Key.W, true);
        Assert.True(rig.RunUntil(() => rig.Manager.Phase != LevelPhase.Running, 10), "the taxi never reached the obstacle");
        var speedInto = Vector3.Dot(body.Velocity, obstacle.Forward);
        rig.Host.Input.SetKey(Key.W, false);
        var effects = rig.Ui.crashEffects!;

        Assert.Equal(LevelFailReason.Crashed, rig.Manager.FailReason);
        Assert.True(effects.Shake!.Shaking);
        Assert.Same(rig.Manager._RccCamera, effects.Shake.SceneObject);
        Assert.Contains(effects.SceneObject.Children, s => s.Name == "Spark" && s.ActiveSelf);
        Assert.True(speedInto < 0.5f, $"the taxi still drives on into the obstacle at {speedInto} m/s");
        Assert.True(rig.RunUntil(() => rig.Shown(rig.Ui._LevelFailScreen), 2));
        Assert.True(rig.Shown(rig.Ui.crashedReason));
        Assert.False(rig.Shown(rig.Ui.timeUpReason));
        Assert.Equal("Crashed", rig.Ui.crashedReason!.GetComponentInChildren<UiText>()!.Text);
        Assert.Equal("Time's up", rig.Ui.timeUpReason!.GetComponentInChildren<UiText>(includeInactive: true)!.Text);
    }
}
