using CityFare.Platform.Engine;

namespace CityFare.Game.Level;

/// <summary>Hides its object five seconds (scaled) after each time it is shown.</summary>
public sealed class DisableItself : Component
{
    private const double ShownSeconds = 5;

    private static readonly WaitSeconds Shown = Wait.Seconds(ShownSeconds);

    private readonly Action _hide;

    public DisableItself() => _hide = Hide;

    protected override void OnEnabled() => StartDelayed(Shown, _hide);

    private void Hide() => SceneObject.SetActive(false);
}
