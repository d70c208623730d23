using System.Diagnostics.CodeAnalysis;
using CityFare.Platform.Engine;

namespace CityFare.Game.Screens.RkNativePopup;

/// <summary>A demonstration button that shows a fixed test message through the native alert.</summary>
[SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "Name is the game's own.")]
[SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Button operations of the component, bound per scene.")]
public sealed class RkNativePopup_Example : Component
{
    public const string TestMessage = "This is a test message from the native popup.";

    public void showPopup() => RkNativeAlertAndroid.showAlertBox(TestMessage);
}
