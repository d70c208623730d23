using CityFare.Game.Screens.RkNativePopup;
using CityFare.Platform.Engine;
using CityFare.Platform.Sdk;

namespace CityFare.Game.Scenes;

/// <summary>The way in: registers the splash and main menu scenes and starts a run at the splash.</summary>
public static class MenuScenes
{
    /// <summary>
    /// Registers "Splash" and "MainMenu" on <paramref name="engine"/> and makes the game's native
    /// alert the one the kit shows its messages with. "GamePlay" is registered by its own builder.
    /// </summary>
    public static void Register(Engine engine, SplashOptions? splash = null, MainMenuOptions? menu = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(SplashScene.Name, _ => SplashScene.Build(engine, splash));
        engine.Scenes.Register(MainMenuScene.Name, _ => MainMenuScene.Build(engine, menu));
        engine.Services.Set<INativeAlert>(new RkNativeAlertService());
    }

    /// <summary>Loads the splash now; the main menu follows two seconds later.</summary>
    public static void Start(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.LoadNow(SplashScene.Name);
    }
}
