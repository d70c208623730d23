using CityFare.Game.State;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;

namespace CityFare.Game.Level;

/// <summary>Paints a shared material in the vehicle colour the player chose, once per level.</summary>
public sealed class MaterialHandler : Component
{
    public Material? mat;

    /// <summary>Colours by <see cref="Constants.vehicleNo"/>: red, green, yellow, blue.</summary>
    private static readonly Color[] VehicleColors =
    [
        new(1f, 0f, 0f, 1f),
        new(0f, 1f, 0f, 1f),
        new(1f, 235f / 255f, 4f / 255f, 1f),
        new(0f, 0f, 1f, 1f),
    ];

    protected override void OnFirstFrame()
    {
        var number = Constants.vehicleNo;
        if (mat is not null && number >= 0 && number < VehicleColors.Length)
        {
            mat.Color = VehicleColors[number];
        }
    }
}
