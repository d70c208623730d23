using System.Collections.Concurrent;
using System.Numerics;
using CityFare.Game.Level;
using CityFare.Game.Navigation;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;

namespace CityFare.Game.LevelContent;

/// <summary>
/// Tall columns of light over the places a driver looks for, in the guide's colour for each:
/// pick-up spots, drop-off points, the taxi stand and the time bonuses. They stand well above the highest roofs,
/// so a target can be seen from across the city, and show and hide with their point.
/// </summary>
internal static class Beacons
{
    /// <summary>Metres from the ground to the beacon's faded top; the tallest towers reach about 50.</summary>
    public const float Height = 75f;

    /// <summary>How far to the side of its point's centre line a beacon stands: on the kerb beside the stop.</summary>
    public const float KerbOffset = 6.4f;

    // Lower, middle and upper section: brightest near the street, fading into the sky.
    private static readonly (float From, float To, float Alpha)[] Sections = [(0f, 22f, 0.5f), (22f, 45f, 0.32f), (45f, Height, 0.16f)];

    // Shared by every level scene, which tests may build side by side.
    private static readonly ConcurrentDictionary<(GuideTargetKind, float), Material> Paints = new();

    /// <summary>Puts a beacon over each pick-up spot and drop-off point of a taxi's passengers.</summary>
    public static void OverStops(PassengersHandler passengers)
    {
        foreach (var pickUp in passengers.standingPassengers)
        {
            Add(pickUp, GuideTargetKind.PickUp, new Vector3(KerbOffset, 0f, 0f));
        }
        foreach (var dropOff in passengers.passengersDestination)
        {
            Add(dropOff, GuideTargetKind.DropOff, new Vector3(KerbOffset, 0f, 0f));
        }
    }

    /// <summary>A beacon under <paramref name="parent"/> at <paramref name="local"/>, in the colour of <paramref name="kind"/>.</summary>
    public static SceneObject Add(SceneObject parent, GuideTargetKind kind, Vector3 local)
    {
        var beacon = parent.CreateChild(GuideTarget.BeaconName);
        beacon.Transform.LocalPosition = local;
        foreach (var (from, to, alpha) in Sections)
        {
            Piece(beacon, Paint(kind, alpha), new Vector3(0f, (from + to) / 2f, 0f), new Vector3(1.6f, to - from, 1.6f));
        }
        Piece(beacon, Paint(kind, 0.85f), new Vector3(0f, 16f, 0f), new Vector3(0.35f, 32f, 0.35f));
        Piece(beacon, Paint(kind, 0.4f), new Vector3(0f, 0.2f, 0f), new Vector3(3.4f, 0.06f, 3.4f));
        return beacon;
    }

    private static Material Paint(GuideTargetKind kind, float alpha) => Paints.GetOrAdd((kind, alpha), static key =>
    {
        var colour = GuideTarget.ColorOf(key.Item1);
        return new Material($"Beacon {key.Item1} {key.Item2}", colour.WithAlpha(key.Item2)) { EmissionColor = colour, Unlit = true, Transparent = true };
    });

    private static void Piece(SceneObject parent, Material paint, Vector3 at, Vector3 scale)
    {
        var piece = parent.CreateChild(paint.Name);
        piece.Transform.LocalPosition = at;
        piece.Transform.LocalScale = scale;
        piece.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Tube;
            r.SharedMaterial = paint;
            r.CastShadows = false;
        });
    }
}
