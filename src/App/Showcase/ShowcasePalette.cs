/*
 * Creates the materials and the passenger's look that the showcase scene draws with. The
 * properties are get-only and filled by initialisers, so one palette holds a single instance of
 * each; ShowcaseScene makes one palette per build and passes it to its helpers. Writing a property
 * as an expression body instead would create a new material on every read and undo the sharing.
 */
using CityFare.Platform.Animation;
using CityFare.Platform.Rendering;

namespace CityFare.App.Showcase;

/// <summary>The showcase's materials, one of each so static scenery merges into few meshes.</summary>
internal sealed class ShowcasePalette
{
    public Material Grass { get; } = new("Grass", new Color(0.36f, 0.55f, 0.27f));
    public Material Asphalt { get; } = new("Asphalt", new Color(0.2f, 0.21f, 0.23f));
    public Material Paint { get; } = new("Road paint", new Color(0.95f, 0.93f, 0.85f));
    public Material Sidewalk { get; } = new("Sidewalk", new Color(0.68f, 0.66f, 0.62f));
    public Material Roof { get; } = new("Roof", new Color(0.3f, 0.3f, 0.33f));
    public Material Glass { get; } = new("Glass", new Color(0.28f, 0.42f, 0.58f)) { EmissionColor = new Color(0.05f, 0.07f, 0.1f) };
    public Material Bark { get; } = new("Bark", new Color(0.4f, 0.28f, 0.18f));
    public Material Leaves { get; } = new("Leaves", new Color(0.27f, 0.5f, 0.2f));
    public Material TaxiPaint { get; } = new("Taxi paint", new Color(1f, 0.78f, 0.05f));
    public Material Checker { get; } = new("Checker", new Color(0.1f, 0.1f, 0.1f));
    public Material Sign { get; } = new("Taxi sign", new Color(1f, 0.95f, 0.7f)) { EmissionColor = new Color(0.6f, 0.5f, 0.2f) };
    public Material Lights { get; } = new("Head lights", new Color(1f, 1f, 0.9f)) { EmissionColor = new Color(0.8f, 0.8f, 0.7f) };
    public Material Tyre { get; } = new("Tyre", new Color(0.08f, 0.08f, 0.09f));

    /// <summary>
    /// Building picks from these with a random index below the array's length, so adding or
    /// removing a colour needs no change there but can recolour existing houses.
    /// </summary>
    public Material[] Walls { get; } =
    [
        new("Brick", new Color(0.7f, 0.38f, 0.3f)),
        new("Cream", new Color(0.9f, 0.84f, 0.7f)),
        new("Slate", new Color(0.52f, 0.58f, 0.64f)),
        new("Teal", new Color(0.33f, 0.6f, 0.62f)),
        new("Sand", new Color(0.82f, 0.7f, 0.5f)),
    ];

    public FigureLook Passenger { get; } = FigureLook.Create(
        new Color(0.93f, 0.75f, 0.6f), new Color(0.85f, 0.2f, 0.25f), new Color(0.2f, 0.25f, 0.4f), new Color(0.15f, 0.12f, 0.1f), new Color(0.25f, 0.16f, 0.1f));
}
