using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;

namespace CityFare.Game.City;

/// <summary>The cars parked along the kerbs: saloons and hatchbacks in everyday colours, standing on their wheels.</summary>
internal static class ParkedCars
{
    /// <summary>The solid box round a parked car, standing on the road, and the height of its centre.</summary>
    public static readonly Vector3 SolidSize = new(1.9f, 1.5f, 4.5f);
    public const float SolidCentreY = 0.75f;

    private static readonly Material[] Paints =
    [
        new("Parked car blue", Color.FromHex("#3C5A9A")),
        new("Parked car red", Color.FromHex("#A8322B")),
        new("Parked car silver", Color.FromHex("#B4B9BF")),
        new("Parked car green", Color.FromHex("#3E7552")),
        new("Parked car white", Color.FromHex("#E4E4E0")),
        new("Parked car charcoal", Color.FromHex("#4A4E55")),
    ];

    private static readonly CarStyle[] Styles = [CarStyle.Sedan, CarStyle.Hatch];

    /// <summary>How many looks there are to choose from: every paint in every style.</summary>
    public static int Looks => Paints.Length * Styles.Length;

    /// <summary>Dresses the solid <paramref name="car"/> (standing on the road) in look number <paramref name="look"/>.</summary>
    public static void Dress(SceneObject car, int look)
    {
        var k = ((look % Looks) + Looks) % Looks;
        var model = car.CreateChild("Model");
        model.Transform.LocalPosition = new Vector3(0f, TaxiBuilder.RideHeight, 0f);
        CarModels.PlaceBody(model, CarModels.Of(Styles[k % Styles.Length]), Paints[k / Styles.Length], CarModels.ParkedTailLights, isStatic: true);
        CarModels.PlaceStandingWheels(model);
    }
}
