using CityFare.App.Settings;
using CityFare.Game.Autopilot;
using CityFare.Game.Scenes;
using CityFare.Kit.Inspector;
using CityFare.Game.State;
using CityFare.Kit.Remote;
using CityFare.Platform.Sdk.Ads;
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
        SplashScene.Preload();
        var settings = options.Settings;
        KitSetup.Install(engine, new KitServerSettings
        {
            BaseUrl = settings.KitServerUrl,
            FetchBound = TimeSpan.FromSeconds(settings.WebBoundSeconds),
        });
        DesktopAdNetworks.Install(engine, AdSettings(settings.AdFill));
        // A maker's tool: players never get it unless the settings or the command line ask for it.
        if (options.KitInspector || settings.KitInspector)
        {
            KitInspector.Install(engine, open: options.KitInspector);
        }
        DisplayChoices.Load(engine);
        MenuScenes.Register(engine);
        GamePlayScene.Register(engine);
        if (options.Autoplay)
        {
            Autopilot.Attach(engine);
        }
        return SplashScene.Name;
    }

    private static DesktopAdSettings AdSettings(IReadOnlyDictionary<string, double> fill)
    {
        var defaults = new DesktopAdSettings();
        // A network absent from the settings keeps its default: with only "AdMob" given as 0.5,
        // the other three rates stay unchanged. Names not listed here have no effect.
        return defaults with
        {
            AdMobFill = fill.GetValueOrDefault("AdMob", defaults.AdMobFill),
            UnityAdsFill = fill.GetValueOrDefault("UnityAds", defaults.UnityAdsFill),
            IronSourceFill = fill.GetValueOrDefault("IronSource", defaults.IronSourceFill),
            AppLovinFill = fill.GetValueOrDefault("AppLovin", defaults.AppLovinFill),
        };
    }
}
