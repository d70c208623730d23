using CityFare.Platform.UI;

namespace CityFare.Game.Scenes.Menus;

/// <summary>Binds a button to a numbered handler: the button passes its number when clicked.</summary>
internal static class ButtonBinding
{
    public static UiButton Numbered(this UiButton button, int number, Action<int> handler)
    {
        button.ButtonNumber = number;
        button.AddHandler(handler);
        return button;
    }
}
