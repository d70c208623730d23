namespace CityFare.Platform.UI;

/// <summary>Text a scene about to show will draw: its size in canvas units, its weight and a sample of it.</summary>
public readonly record struct UiTextPrefetch(float FontSize, bool Bold, string Sample);
