using System.Diagnostics.CodeAnalysis;

namespace CityFare.Game.Screens.RkNativePopup;

/// <summary>The game's native alert: forwards to the phone's side.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Names are the game's own.")]
public static class RkNativeAlert
{
    public static void showAlertBox(string msg) => RkNativeAlertAndroid.showAlertBox(msg);
}
