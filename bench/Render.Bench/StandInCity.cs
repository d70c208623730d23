/*
 * Supplies the benchmark's scene as plain data, computed from constants and a seeded random
 * generator, so repeated reads give the same city.
 */
using System.Numerics;
using CityFare.Platform.Rendering;

namespace CityFare.Render.Bench;

/// <summary>The benchmark's city: ground, 2,000 boxes on a grid in 8 colours and 40 labels, the same for every program.</summary>
internal static class StandInCity
{
    public const int BoxCount = 2000;
    public const int LabelCount = 40;
    public const int LabelSize = 24;
    public const float FieldOfView = 60f;

    public static readonly Vector3 CameraPosition = new(0, 70, -150);
    public static readonly Vector3 CameraTarget = new(0, 0, 20);

    public static readonly Vector3 GroundCenter = new(0, -0.05f, 0);
    /// <summary>
    /// Centred at -0.05 and 0.1 thick, the ground has its top at y = 0, where the boxes stand.
    /// </summary>
    public static readonly Vector3 GroundSize = new(600, 0.1f, 600);
    public static readonly Color GroundColour = new(0.3f, 0.32f, 0.3f);

    public static readonly Color[] Colours =
    [
        new(0.7f, 0.38f, 0.3f), new(0.9f, 0.84f, 0.7f), new(0.52f, 0.58f, 0.64f), new(0.33f, 0.6f, 0.62f),
        new(0.82f, 0.7f, 0.5f), new(0.6f, 0.6f, 0.55f), new(0.45f, 0.5f, 0.7f), new(0.75f, 0.55f, 0.45f),
    ];

    public static IEnumerable<(Vector3 Center, Vector3 Size, int Colour)> Boxes()
    {
        // The fixed seed makes every enumeration equal. Adding or reordering a draw would change
        // the boxes after it.
        var rng = new Random(2024);
        for (var i = 0; i < BoxCount; i++)
        {
            // Fills 50 columns by 40 rows, 8 units apart: box 0 is centred at x -200, z -160 and
            // box 1999 at x 192, z 152.
            var gx = i % 50;
            var gz = i / 50;
            var size = new Vector3(4f + (float)rng.NextDouble() * 2f, 3f + (float)rng.NextDouble() * 27f, 4f + (float)rng.NextDouble() * 2f);
            yield return (new Vector3((gx - 25) * 8f, size.Y * 0.5f, (gz - 20) * 8f), size, i % Colours.Length);
        }
    }

    /// <summary>
    /// For example, i = 14 gives 518 % 500, so "Fare 15: 18 m".
    /// </summary>
    public static string Label(int i) => $"Fare {i + 1}: {(i * 37) % 500} m";

    /// <summary>Top-left corner of label <paramref name="i"/> in window pixels.</summary>
    public static (int X, int Y) LabelPosition(int i) => (20 + (i % 4) * 310, 20 + (i / 4) * 68);
}
