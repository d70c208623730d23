using CityFare.Platform.Engine;

namespace CityFare.Game.Screens;

/// <summary>Opens this app's store page, from code that has no component at hand.</summary>
public static class RkNativeRateUs
{
    public static void openNativeRateUs()
    {
        if (Engine.Current is { } engine)
        {
            engine.Host.OpenUrl(StoreLinks.RatePage(engine.AppIdentifier));
        }
    }
}
