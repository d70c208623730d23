using System.Numerics;
using CityFare.Game.City;
using CityFare.Game.Level;
using CityFare.Game.Roads;
using CityFare.Game.State;
using CityFare.Platform.Animation;
using CityFare.Platform.Engine;
using CityFare.Platform.Physics;
using CityFare.Platform.Rendering;

namespace CityFare.Game.LevelContent;

/// <summary>
/// Builds the passenger slots of a taxi level: for each slot the waiting passenger on a pick-up
/// spot, the same passenger on the taxi's back seat, the drop-off point, and the passenger
/// standing there once delivered. Points are trigger boxes across the road with a ring marker
/// as their first child; figures are animated humanoids held in place by <see cref="GenericIks"/>.
/// </summary>
internal static class PassengerBuilder
{
    private const float PointLength = 8f;
    private const float FigureOffset = 7.4f;
    private const float MarkerOffset = 4.2f;

    private static readonly Lazy<Sprite> RingSprite = new(() => Sprite.Create(RingTexture(), new Vector2(0.5f, 0.5f), 32f));
    private static readonly Lazy<AnimationClip> WaitClip = new(BuildWaitClip);
    private static readonly Lazy<AnimationClip> SitClip = new(BuildSitClip);
    private static readonly Lazy<AnimationClip> CheerClip = new(BuildCheerClip);

    private static readonly FigureLook[] Looks =
    [
        FigureLook.Create(new Color(0.94f, 0.78f, 0.64f), new Color(0.2f, 0.4f, 0.8f), new Color(0.2f, 0.2f, 0.25f), new Color(0.1f, 0.1f, 0.1f), new Color(0.3f, 0.2f, 0.1f)),
        FigureLook.Create(new Color(0.6f, 0.42f, 0.3f), new Color(0.85f, 0.3f, 0.3f), new Color(0.3f, 0.3f, 0.5f), new Color(0.2f, 0.15f, 0.1f), new Color(0.08f, 0.06f, 0.05f)),
        FigureLook.Create(new Color(0.86f, 0.68f, 0.55f), new Color(0.3f, 0.7f, 0.4f), new Color(0.55f, 0.45f, 0.35f), new Color(0.3f, 0.3f, 0.3f), new Color(0.8f, 0.7f, 0.4f)),
    ];

    /// <summary>Fills the taxi's <see cref="PassengersHandler"/> with one slot per trip, under <paramref name="parent"/>.</summary>
    public static void Build(SceneObject parent, RoadNetwork net, IReadOnlyList<PassengerTrip> trips, TaxiBuilder.Parts taxi, PassengersHandler handler, int seed)
    {
        var count = trips.Count;
        handler.standingPassengers = new SceneObject[count];
        handler.sittingPassengers = new SceneObject[count];
        handler.passengersDestination = new SceneObject[count];
        handler.passengerAtDestination = new SceneObject[count];
        handler.Arrow = taxi.Arrow;
        handler.Chooser = new Random(seed);
        for (var k = 0; k < count; k++)
        {
            var look = Looks[k % Looks.Length];
            var trip = trips[k];
            var pickUp = Point(parent, $"Pick-up {k}", Constants.tagPassengersPoint, net, trip.PickUp);
            Figure(pickUp, "Waiting passenger", look, WaitClip.Value, new Vector3(FigureOffset, CityBuilder.KerbHeight, 0), Facing(-1f), 1f, iks => iks.HEAD_IK = taxi.Gaze);
            handler.standingPassengers[k] = pickUp;

            handler.sittingPassengers[k] = Seated(taxi, look, k);

            var dropOff = Point(parent, $"Drop-off {k}", Constants.tagPassengersDestinationPoint, net, trip.DropOff);
            StopPost(dropOff);
            handler.passengersDestination[k] = dropOff;

            var delivered = parent.CreateChild($"Delivered {k}");
            delivered.SetActive(false);
            Place(delivered, net, trip.DropOff);
            Figure(delivered, "Delivered passenger", look, CheerClip.Value, new Vector3(FigureOffset, CityBuilder.KerbHeight, -2f), Facing(-1f), 1f, iks => iks.HEAD_IK = taxi.Gaze);
            handler.passengerAtDestination[k] = delivered;
        }
    }

    /// <summary>A tagged trigger across the road with the ring marker as its first child; hidden until used.</summary>
    private static SceneObject Point(SceneObject parent, string name, string tag, RoadNetwork net, RoadSpot spot)
    {
        var point = parent.CreateChild(name);
        point.SetActive(false);
        point.Tag = tag;
        Place(point, net, spot);
        var marker = point.CreateChild("Marker");
        marker.Transform.LocalPosition = new Vector3(MarkerOffset, 0.03f, 0f);
        marker.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        marker.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = RingSprite.Value;
            s.Color = VehicleTriggerHandler.MarkerOutside;
        });
        point.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(net.RoadWidth, 3f, PointLength);
            c.Center = new Vector3(0f, 1.5f, 0f);
            c.IsTrigger = true;
        }).PrepareWhileHidden();
        return point;
    }

    /// <summary>Puts an object on a road spot, its +X towards the spot's side of the road and +Z along the road.</summary>
    private static void Place(SceneObject o, RoadNetwork net, RoadSpot spot)
    {
        o.Transform.Position = spot.Position(net);
        var along = spot.Heading(net) * (spot.Side >= 0 ? -1f : 1f);
        // Facing along −along puts local +X on the spot's side (right is −X for a +Z-facing object).
        o.Transform.Rotation = Transform.LookRotation(along, Vector3.UnitY);
    }

    private static Quaternion Facing(float towardsRoad) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, towardsRoad * MathF.PI / 2f);

    /// <summary>The stop's post with its sign: street furniture a car knocks over, made ready while the stop is hidden.</summary>
    private static void StopPost(SceneObject dropOff) =>
        StreetProps.PlaceLocal(dropOff, StreetProps.StopPost, new Vector3(FigureOffset - 1.2f, CityBuilder.KerbHeight, 2.5f), Quaternion.Identity, staticWhileStanding: false)
            .Body!.PrepareWhileHidden();

    /// <summary>A passenger on the back seat, hands on the seat and feet on the floor.</summary>
    private static SceneObject Seated(TaxiBuilder.Parts taxi, FigureLook look, int slot)
    {
        var holder = taxi.Seat.CreateChild($"Seated passenger {slot}");
        holder.SetActive(false);
        var grips = holder.CreateChild("Grips");
        var leftHand = Marker(grips, "Left hand on seat", new Vector3(0.3f, 0.25f, 0.05f));
        var rightHand = Marker(grips, "Right hand on seat", new Vector3(-0.3f, 0.25f, 0.05f));
        var leftFoot = Marker(grips, "Left foot on floor", new Vector3(0.12f, -0.15f, 0.42f));
        var rightFoot = Marker(grips, "Right foot on floor", new Vector3(-0.12f, -0.15f, 0.42f));
        // A little smaller than life, so the head stays under the taxi's roof.
        Figure(holder, "Figure", look, SitClip.Value, new Vector3(0f, -0.6f, 0f), Quaternion.Identity, 0.9f, iks =>
        {
            iks.leftHandIK = leftHand;
            iks.rightHandIK = rightHand;
            iks.leftFootIK = leftFoot;
            iks.rightFootIK = rightFoot;
            iks.HEAD_IK = taxi.Gaze;
        });
        return holder;
    }

    private static Transform Marker(SceneObject parent, string name, Vector3 local)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = local;
        return o.Transform;
    }

    private static void Figure(SceneObject parent, string name, FigureLook look, AnimationClip clip, Vector3 local, Quaternion rotation, float scale, Action<GenericIks> pin)
    {
        var root = parent.CreateChild(name);
        root.Transform.LocalPosition = local;
        root.Transform.LocalRotation = rotation;
        root.Transform.LocalScale = new Vector3(scale);
        var animator = HumanoidFigure.Build(root, look);
        animator.AddClip(clip);
        root.AddComponent<FigurePose>(p => p.Clip = clip.Name);
        root.AddComponent<GenericIks>(iks =>
        {
            iks.setAnim(animator);
            pin(iks);
        });
    }

    private static Texture RingTexture()
    {
        const int size = 128;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                var ring = Math.Clamp(1f - MathF.Abs(d - 52f) / 7f, 0f, 1f);
                var dot = Math.Clamp(1f - (d - 16f) / 2f, 0f, 1f) * 0.8f;
                var alpha = MathF.Max(ring, dot);
                var i = (y * size + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = Color.ToByte(alpha);
            }
        }
        return Texture.FromPixels(size, size, pixels, "Stop ring");
    }

    /// <summary>Standing and waiting: a slow sway, and now and then a wave at the approaching taxi.</summary>
    private static AnimationClip BuildWaitClip() =>
        new AnimationClip("Wait", 4f, AnimationWrap.Loop)
            .Rotation("Hips/Spine", t => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.04f * MathF.Sin(t * MathF.PI / 2f)))
            .Rotation("Hips/Spine/RightUpperArm", t => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t < 2f ? 0f : -2.6f * MathF.Sin((t - 2f) * MathF.PI / 2f)))
            .Rotation("Hips/Spine/RightUpperArm/RightLowerArm", t => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t < 2f ? 0f : -0.4f * MathF.Sin((t - 2f) * MathF.PI * 2f)));

    /// <summary>Seated: thighs forward, shins down, a little bob with the ride.</summary>
    private static AnimationClip BuildSitClip() =>
        new AnimationClip("Sit", 1.2f, AnimationWrap.Loop)
            .Rotation("Hips/LeftUpperLeg", _ => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f))
            .Rotation("Hips/RightUpperLeg", _ => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f))
            .Rotation("Hips/LeftUpperLeg/LeftLowerLeg", _ => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f))
            .Rotation("Hips/RightUpperLeg/RightLowerLeg", _ => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f))
            .Rotation("Hips/Spine", t => Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.03f * MathF.Sin(t * MathF.PI * 2f / 1.2f)));

    /// <summary>Delivered: both arms up in thanks, then down, over and over.</summary>
    private static AnimationClip BuildCheerClip() =>
        new AnimationClip("Cheer", 3f, AnimationWrap.Loop)
            .Rotation("Hips/Spine/LeftUpperArm", t => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2.4f * Bump(t)))
            .Rotation("Hips/Spine/RightUpperArm", t => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -2.4f * Bump(t)));

    private static float Bump(float t) => t < 1f ? MathF.Sin(t * MathF.PI) : 0f;
}
