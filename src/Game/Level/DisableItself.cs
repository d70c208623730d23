using System.Collections;
using CityFare.Platform.Engine;

namespace CityFare.Game.Level;

/// <summary>Hides its object five seconds (scaled) after each time it is shown.</summary>
public sealed class DisableItself : Component
{
    private const double ShownSeconds = 5;

    protected override void OnEnabled() => StartRoutine(WaitForIt());

    private IEnumerator WaitForIt()
    {
        yield return Wait.Seconds(ShownSeconds);
        SceneObject.SetActive(false);
    }
}
