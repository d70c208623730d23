/*
 * Hands out the materials the city is drawn with, in two kinds. Textured ones sit behind Lazy
 * fields, so reading a property for the first time runs the matching CityTextures painter and
 * later reads return the same object. Plain-coloured ones need no painting and are created when
 * the class is initialised. Because callers share these instances, a change made to one shows
 * wherever that material is used.
 */
using CityFare.Platform.Rendering;

namespace CityFare.Game.City;

/// <summary>The city's shared materials, made once per process; static scenery is merged per material.</summary>
internal static class CityPalette
{
    /// <summary>
    /// The colours are already in the texture's pixels, so the material's own colour is white.
    /// Lazy's default mode lets one thread run the factory while others wait, so two threads
    /// reading at once still get one material.
    /// </summary>
    private static readonly Lazy<Material> AsphaltMaterial = new(() => new Material("Asphalt", Color.White, CityTextures.Asphalt));
    private static readonly Lazy<Material> ZebraMaterial = new(() => new Material("Zebra", Color.White, CityTextures.Zebra));
    private static readonly Lazy<Material> PavingMaterial = new(() => new Material("Paving", Color.White, CityTextures.Paving));
    private static readonly Lazy<Material> GrassMaterial = new(() => new Material("Grass", Color.White, CityTextures.Grass));
    /// <summary>
    /// Each entry gives wall colour, glass colour, the window's width and height as shares of the
    /// tile, and a seed; different seeds keep the wall grain from matching between facades. Windows
    /// start a quarter of the way up, so a height share must stay at or below 0.75; the tallest
    /// here is 0.7.
    /// </summary>
    private static readonly Lazy<Material[]> FacadeMaterials = new(() =>
    [
        new Material("Facade brick", Color.White, CityTextures.Facade(new Color(0.62f, 0.32f, 0.24f), new Color(0.22f, 0.3f, 0.38f), 0.5f, 0.5f, 1)),
        new Material("Facade sand", Color.White, CityTextures.Facade(new Color(0.84f, 0.76f, 0.6f), new Color(0.2f, 0.28f, 0.36f), 0.55f, 0.55f, 2)),
        new Material("Facade concrete", Color.White, CityTextures.Facade(new Color(0.66f, 0.67f, 0.68f), new Color(0.18f, 0.26f, 0.34f), 0.7f, 0.45f, 3)),
        new Material("Facade glass", Color.White, CityTextures.Facade(new Color(0.3f, 0.36f, 0.42f), new Color(0.32f, 0.52f, 0.7f), 0.92f, 0.7f, 4)),
        new Material("Facade white", Color.White, CityTextures.Facade(new Color(0.9f, 0.9f, 0.88f), new Color(0.25f, 0.34f, 0.44f), 0.45f, 0.55f, 5)),
        new Material("Facade teal", Color.White, CityTextures.Facade(new Color(0.36f, 0.6f, 0.6f), new Color(0.2f, 0.3f, 0.36f), 0.6f, 0.5f, 6)),
    ]);

    public static Material Asphalt => AsphaltMaterial.Value;

    public static Material Zebra => ZebraMaterial.Value;

    public static Material Paving => PavingMaterial.Value;

    public static Material Grass => GrassMaterial.Value;

    /// <summary>
    /// The first read paints all six facades together. Callers that pick by index depend on the
    /// order of the list.
    /// </summary>
    public static IReadOnlyList<Material> Facades => FacadeMaterials.Value;

    public static Material LineWhite { get; } = new("Line white", new Color(0.95f, 0.95f, 0.92f));

    public static Material LineYellow { get; } = new("Line yellow", new Color(0.98f, 0.8f, 0.16f));

    public static Material Kerb { get; } = new("Kerb", new Color(0.75f, 0.74f, 0.72f));

    public static Material Roof { get; } = new("Roof", new Color(0.32f, 0.32f, 0.34f));

    public static Material RoofWarm { get; } = new("Roof warm", new Color(0.5f, 0.33f, 0.26f));

    public static Material Bark { get; } = new("Bark", new Color(0.4f, 0.28f, 0.18f));

    public static Material Leaves { get; } = new("Leaves", new Color(0.25f, 0.5f, 0.22f));

    public static Material LeavesLight { get; } = new("Leaves light", new Color(0.42f, 0.62f, 0.26f));

    public static Material Metal { get; } = new("Metal", new Color(0.25f, 0.27f, 0.3f));

    /// <summary>
    /// The emission colour is set beside the base colour here and on a few others below; materials
    /// without it keep the default.
    /// </summary>
    public static Material LampGlow { get; } = new("Lamp glow", new Color(1f, 0.95f, 0.8f)) { EmissionColor = new Color(1f, 0.9f, 0.65f) };

    public static Material Water { get; } = new("Water", new Color(0.25f, 0.5f, 0.72f)) { EmissionColor = new Color(0.04f, 0.1f, 0.16f) };

    public static Material Stone { get; } = new("Stone", new Color(0.82f, 0.78f, 0.68f));

    public static Material Gold { get; } = new("Gold", new Color(0.9f, 0.72f, 0.25f)) { EmissionColor = new Color(0.15f, 0.1f, 0.02f) };

    public static Material Glass { get; } = new("Glass", new Color(0.55f, 0.72f, 0.85f)) { EmissionColor = new Color(0.05f, 0.08f, 0.1f) };

    public static Material ClockFace { get; } = new("Clock face", new Color(0.97f, 0.96f, 0.9f)) { EmissionColor = new Color(0.2f, 0.2f, 0.18f) };

    public static Material Bench { get; } = new("Bench", new Color(0.55f, 0.36f, 0.2f));

    public static Material StreetSign { get; } = new("Street sign", new Color(0.12f, 0.42f, 0.3f));

    public static Material RedPaint { get; } = new("Red paint", new Color(0.78f, 0.14f, 0.12f));
}
