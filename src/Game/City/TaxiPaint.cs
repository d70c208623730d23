using CityFare.Game.Level;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;

namespace CityFare.Game.City;

/// <summary>
/// Paints a taxi's body in the palette's shade of the vehicle colour its <see cref="MaterialHandler"/>
/// set on <see cref="VehicleColor"/>, corrected for the scene's light so it looks as it does in
/// the shop. A colour the palette does not know is used as it stands.
/// </summary>
internal sealed class TaxiPaint : Component
{
    private Color? _paintedFor;
    private LightingSettings? _paintedIn;

    /// <summary>The material the colour handler paints.</summary>
    public Material? VehicleColor { get; set; }

    /// <summary>The material the body is drawn with.</summary>
    public Material? Body { get; set; }

    protected override void OnLateFrame()
    {
        if (VehicleColor is null || Body is null)
        {
            return;
        }
        var light = RenderScene.Of(Engine).Lighting;
        if (_paintedFor == VehicleColor.Color && _paintedIn == light)
        {
            return;
        }
        _paintedFor = VehicleColor.Color;
        _paintedIn = light;
        Body.Color = TaxiPalette.ForVehicleColor(VehicleColor.Color) is { } taxi
            ? TaxiPalette.MaterialFor(taxi.Paint, light)
            : VehicleColor.Color;
    }
}
