using CityFare.Platform.Engine;

namespace CityFare.Platform.UI;

/// <summary>
/// Takes Escape and gamepad B for the screen it sits on. Of all active handlers, the one whose
/// object is drawn on top wins (highest canvas, then later in the hierarchy); handlers outside
/// any canvas come last, the most recently enabled first.
/// </summary>
public sealed class UiBackHandler : Component
{
    public Action? OnBack { get; set; }

    protected internal override void OnEnabled() => UiSystem.Of(Engine).Register(this);

    protected internal override void OnDisabled() => UiSystem.Of(Engine).Unregister(this);
}
