using CityFare.Platform.Engine;

namespace CityFare.Game.Tests.Menus;

/// <summary>Runs a test's check at the moment its object is shown.</summary>
public sealed class EnableProbe : Component
{
    public Action? OnShown { get; set; }

    protected override void OnEnabled() => OnShown?.Invoke();
}
