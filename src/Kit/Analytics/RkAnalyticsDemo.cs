using CityFare.Platform.Engine;

namespace CityFare.Kit.Analytics;

/// <summary>Demonstration panel: each button sends its own object name as an event.</summary>
public sealed class RkAnalyticsDemo : Component
{
    public void FlurryEventsBtnClick(SceneObject? button)
    {
        if (button is not null)
        {
            RkAnalyticsManager.Instance.LogEvent(button.Name);
        }
    }
}
