namespace CityFare.Platform.Engine;

/// <summary>A component that reacts to a click on its scene object (buttons).</summary>
public interface IClickable
{
    /// <summary>Handles the click; returns false when the object would not take it (not interactable).</summary>
    bool Click();
}
