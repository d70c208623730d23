using CityFare.Platform.Engine;

namespace CityFare.Game.Screens.RkNativePopup;

/// <summary>A demonstration button that shows a fixed test message through the native alert.</summary>
public sealed class RkNativePopup_Example : Component
{
    public const string TestMessage = "This is a test message from the native popup.";

    public void showPopup() => RkNativeAlertAndroid.showAlertBox(TestMessage);
}
