using System.Numerics;
using CityFare.Game.Level;
using CityFare.Game.Roads;
using CityFare.Platform.Engine;
using CityFare.Platform.UI;

namespace CityFare.Game.Navigation;

/// <summary>
/// The small map in the HUD's corner: the whole road grid with its closed roads, the taxi as an
/// arrowhead turned with its heading, the guide's target in its colour and the way there as a
/// dotted line, from the <see cref="GuideWay"/> the pointer follows too. North (+Z) is up, so
/// east (−X) is on the right. The dots follow the taxi without allocating.
/// </summary>
public sealed class CornerMap : Component
{
    /// <summary>Metres between route dots.</summary>
    public const float DotSpacing = 11f;

    /// <summary>The roads' picture; its rectangle is the map's.</summary>
    public UiRect? roads;

    public UiRect? taxi;

    /// <summary>The taxi's arrow, turned with its heading.</summary>
    public UiImage? taxiArrow;

    public UiRect? target;

    /// <summary>The target's inner dot, in the target's colour.</summary>
    public UiImage? targetFill;

    /// <summary>Dots for the way, reused; the ones not needed are hidden.</summary>
    public UiRect[] dots = [];

    /// <summary>Markers for closed roads, reused; the ones not needed are hidden.</summary>
    public UiRect[] closures = [];

    /// <summary>Metres of world around the grid shown beyond its outer roads.</summary>
    public float margin = 14f;

    private bool _closuresMarked;

    /// <summary>The way to the guide's target, shared with the pointer: what the map draws is what the needle and its distance follow.</summary>
    public GuideWay Way { get; } = new();

    /// <summary>
    /// Brings the shared way up to date for this frame (whoever asks first plans or follows it) and
    /// returns it; null before the level starts or without a taxi.
    /// </summary>
    public GuideWay? Refresh(GuideTarget goal, SceneObject? vehicle)
    {
        if (Network is null || vehicle is null || goal.Transform is null)
        {
            return null;
        }
        Way.Update(Engine, Network, goal.Transform, goal.Aim!.Position, vehicle.Transform);
        return Way;
    }

    /// <summary>The road grid the map shows; set when the scene is built.</summary>
    public RoadNetwork? Network { get; set; }

    /// <summary>Where a world point lies on the map, in canvas units from the map's centre.</summary>
    public Vector2 ToMap(Vector3 world)
    {
        if (Network is null || roads is null)
        {
            return Vector2.Zero;
        }
        var span = (Network.Roads - 1) * Network.Pitch;
        var centre = new Vector2(Network.Origin.X + span / 2f, Network.Origin.Y + span / 2f);
        var scale = roads.SizeDelta.X / (span + 2f * margin);
        // Seen from above with +Z up, +X lies to the left.
        return new Vector2(-(world.X - centre.X), world.Z - centre.Y) * scale;
    }

    protected override void OnFrame()
    {
        var manager = GamePlayManager.instance;
        var vehicle = Instances.IsLive(manager) ? manager._Vehicle : null;
        var goal = GuideTarget.Of(manager);
        if (Network is null || vehicle is null || goal.Transform is null)
        {
            Hide(dots, 0);
            target?.SceneObject.SetActive(false);
            taxi?.SceneObject.SetActive(false);
            return;
        }
        taxi?.SceneObject.SetActive(true);
        var way = Refresh(goal, vehicle)!;
        if (!_closuresMarked)
        {
            MarkClosures(way.Closed);
            _closuresMarked = true;
        }
        var at = vehicle.Transform.Position;
        if (taxi is not null)
        {
            taxi.AnchoredPosition = ToMap(at);
            var forward = vehicle.Transform.Forward;
            taxiArrow?.Rotation = MathF.Atan2(-forward.X, forward.Z) * 180f / MathF.PI;
        }
        if (target is not null)
        {
            target.SceneObject.SetActive(true);
            target.AnchoredPosition = ToMap(goal.Transform.Position);
            targetFill?.Color = GuideTarget.ColorOf(goal.Kind);
        }
        DrawRoute(way, at, GuideTarget.ColorOf(goal.Kind));
    }

    /// <summary>Dots every <see cref="DotSpacing"/> metres from the taxi along what is left of the way.</summary>
    private void DrawRoute(GuideWay way, Vector3 at, Platform.Rendering.Color colour)
    {
        var used = 0;
        if (way.Points is { } points)
        {
            var from = at;
            var carry = DotSpacing * 0.5f;
            for (var i = way.Segment + 1; i < points.Count && used < dots.Length; i++)
            {
                var to = points[i];
                var leg = Vector3.Distance(Flat3(from), Flat3(to));
                var d = carry;
                for (; d <= leg && used < dots.Length; d += DotSpacing)
                {
                    var dot = dots[used++];
                    dot.SceneObject.SetActive(true);
                    dot.AnchoredPosition = ToMap(Vector3.Lerp(from, to, d / leg));
                    dot.GetComponent<UiImage>()?.Color = colour;
                }
                carry = d - leg;
                from = to;
            }
        }
        Hide(dots, used);
    }

    /// <summary>Marks the level's closed roads, as read by the way once its obstacles are out.</summary>
    private void MarkClosures(IReadOnlySet<RoadEdge> closed)
    {
        var used = 0;
        foreach (var edge in closed)
        {
            if (used >= closures.Length)
            {
                break;
            }
            var marker = closures[used++];
            marker.SceneObject.SetActive(true);
            marker.AnchoredPosition = ToMap(Network!.PointOn(edge, 0.5f));
        }
        Hide(closures, used);
    }

    private static void Hide(UiRect[] items, int from)
    {
        for (var i = from; i < items.Length; i++)
        {
            if (items[i].SceneObject.ActiveSelf)
            {
                items[i].SceneObject.SetActive(false);
            }
        }
    }

    private static Vector3 Flat3(Vector3 v) => v with { Y = 0f };
}
