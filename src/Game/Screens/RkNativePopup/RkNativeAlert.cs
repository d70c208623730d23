
namespace CityFare.Game.Screens.RkNativePopup;

/// <summary>The game's native alert: forwards to the phone's side.</summary>
public static class RkNativeAlert
{
    public static void showAlertBox(string msg) => RkNativeAlertAndroid.showAlertBox(msg);
}
