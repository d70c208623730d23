namespace CityFare.Platform.UI;

/// <summary>A focus move: Tab / Shift+Tab through the reading order, or an arrow towards a neighbour on screen.</summary>
public enum UiNavigation
{
    None,
    Next,
    Previous,
    Left,
    Right,
    Up,
    Down,
}
