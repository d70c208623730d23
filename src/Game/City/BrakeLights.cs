using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;
using CityFare.Platform.Vehicles;

namespace CityFare.Game.City;

/// <summary>Lights a car's tail lights up bright while it brakes; dim otherwise.</summary>
internal sealed class BrakeLights : Component
{
    public static readonly Color Dim = new(0.22f, 0.02f, 0.02f);
    public static readonly Color Bright = new(1f, 0.12f, 0.08f);

    public CarController? Car { get; set; }

    /// <summary>The car's own tail-light material.</summary>
    public Material? Lights { get; set; }

    protected override void OnFrame()
    {
        if (Lights is null)
        {
            return;
        }
        Lights.EmissionColor = Component.Alive(Car) && Car.IsBraking ? Bright : Dim;
    }
}
