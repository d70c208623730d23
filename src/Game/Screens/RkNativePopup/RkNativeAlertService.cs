using CityFare.Platform.Sdk;

namespace CityFare.Game.Screens.RkNativePopup;

/// <summary>The native alert as the kit reaches it through the engine's services.</summary>
public sealed class RkNativeAlertService : INativeAlert
{
    public void showAlertBox(string msg) => RkNativeAlert.showAlertBox(msg);
}
