using CityFare.App.Settings;
using CityFare.App.Showcase;
using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.App;

/// <summary>
/// The one place where the game's scenes and services are put into the engine. Returns the
/// name of the scene a new start opens with.
/// </summary>
public static class GameComposition
{
    public static string Compose(GameEngine engine, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        ShowcaseScene.Register(engine);
        return ShowcaseScene.Name;
    }
}
