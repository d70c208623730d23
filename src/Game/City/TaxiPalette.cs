using System.Numerics;
using CityFare.Platform.Rendering;

namespace CityFare.Game.City;

/// <summary>
/// The four taxis' colours, the one source for the menu art, the garage, the shop and the level.
/// Each taxi has the vehicle colour the level's colour handler paints for its number and the paint
/// the player sees. The level lights its cars with sun and sky, so the level's paint material is
/// the paint divided by the light a car's visible surfaces get: lit, it looks as it does in the shop.
/// </summary>
internal static class TaxiPalette
{
    /// <summary>One taxi: its name, the vehicle colour of its number, and the paint as the menus show it.</summary>
    public sealed record Taxi(string Name, Color VehicleColor, Color Paint);

    /// <summary>By vehicle number: 0 red, 1 green, 2 yellow, 3 blue.</summary>
    public static IReadOnlyList<Taxi> Taxis { get; } =
    [
        new("Red", new Color(1f, 0f, 0f), Color.FromHex("#D9443A")),
        new("Green", new Color(0f, 1f, 0f), Color.FromHex("#3F9E55")),
        new("Yellow", new Color(1f, 235f / 255f, 4f / 255f), Color.FromHex("#EEB72C")),
        new("Blue", new Color(0f, 0f, 1f), Color.FromHex("#2F78D2")),
    ];

    /// <summary>Surfaces of a car the chase camera sees, with their share of the picture: roof and bonnet, then the flanks all round.</summary>
    private static readonly (Vector3 Normal, float Share)[] SeenSurfaces = BuildSeenSurfaces();

    /// <summary>The taxi whose vehicle colour is nearest <paramref name="vehicleColor"/>, or null when none is close.</summary>
    public static Taxi? ForVehicleColor(Color vehicleColor)
    {
        Taxi? best = null;
        var bestDistance = 0.05f;
        foreach (var taxi in Taxis)
        {
            var d = Vector3.DistanceSquared(taxi.VehicleColor.ToVector3(), vehicleColor.ToVector3());
            if (d < bestDistance)
            {
                best = taxi;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The mean light, per channel, on the painted surfaces of a car under <paramref name="light"/>, as the lit shader adds it up, with the paint's shading of its tops.</summary>
    private static Vector3 LightOnCar(LightingSettings light)
    {
        ArgumentNullException.ThrowIfNull(light);
        var sun = light.SunColor.ToVector3() * light.SunIntensity;
        var sky = light.AmbientSkyColor.ToVector3();
        var ground = light.AmbientGroundColor.ToVector3();
        var total = Vector3.Zero;
        foreach (var (n, share) in SeenSurfaces)
        {
            var shade = 1f + ((CarModels.PaintTopShade - 1f) * MathF.Max(0f, n.Y));
            total += share * shade * LitOn(n, light.SunDirection, sun, sky, ground);
        }
        return total;
    }

    /// <summary>The light the lit shader gives a surface facing <paramref name="normal"/> in full sun.</summary>
    private static Vector3 LitOn(Vector3 normal, Vector3 sunDirection, Vector3 sun, Vector3 sky, Vector3 ground)
    {
        var ambient = Vector3.Lerp(ground, sky, (normal.Y * 0.5f) + 0.5f);
        return ambient + (sun * MathF.Max(Vector3.Dot(normal, -sunDirection), 0f));
    }

    /// <summary>The material colour that, lit by <paramref name="light"/>, shows as <paramref name="paint"/>.</summary>
    public static Color MaterialFor(Color paint, LightingSettings light)
    {
        var lit = LightOnCar(light);
        static float Channel(float want, float by) => by > 1e-3f ? Math.Clamp(want / by, 0f, 1f) : want;
        return new Color(Channel(paint.R, lit.X), Channel(paint.G, lit.Y), Channel(paint.B, lit.Z), paint.A);
    }

    private static (Vector3, float)[] BuildSeenSurfaces()
    {
        const int headings = 8;
        const float topShare = 0.45f;
        var surfaces = new List<(Vector3, float)> { (Vector3.UnitY, topShare) };
        for (var i = 0; i < headings; i++)
        {
            var a = i * MathF.Tau / headings;
            // Flanks and the bevels above them lean a little towards the sky.
            surfaces.Add((Vector3.Normalize(new Vector3(MathF.Cos(a), 0.35f, MathF.Sin(a))), (1f - topShare) / headings));
        }
        return [.. surfaces];
    }
}
