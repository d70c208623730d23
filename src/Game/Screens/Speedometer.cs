using CityFare.Platform.Engine;
using CityFare.Platform.UI;
using CityFare.Platform.Vehicles;

namespace CityFare.Game.Screens;

/// <summary>
/// The HUD's speed in whole km/h of the player's car, written only when the figure changes; its
/// panel shows only while a car is driven, as the countdown does.
/// </summary>
public sealed class Speedometer : Component
{
    public SceneObject? panel;

    public UiText? label;

    private int _shown = -1;

    /// <summary>The figure on show; 0 while no car is driven.</summary>
    public int Shown => Math.Max(0, _shown);

    protected override void OnFrame()
    {
        var car = CarController.ActivePlayerCar(Engine);
        if (panel is not null && panel.ActiveSelf != car is not null)
        {
            panel.SetActive(car is not null);
        }
        var kmh = car is null ? 0 : (int)MathF.Round(car.SpeedKmh);
        if (kmh != _shown && label is not null)
        {
            _shown = kmh;
            label.Text = NumberTexts.Of(kmh);
        }
    }
}
