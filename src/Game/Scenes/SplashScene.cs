using System.Numerics;
using CityFare.Game.Scenes.Art;
using CityFare.Game.Scenes.Menus;
using CityFare.Game.Screens;
using CityFare.Kit.Ads;
using CityFare.Kit.Analytics;
using CityFare.Kit.Core;
using CityFare.Kit.CrossPromo;
using CityFare.Platform.Audio;
using CityFare.Platform.Engine;
using CityFare.Platform.UI;

namespace CityFare.Game.Scenes;

/// <summary>How the splash scene sets up the kit.</summary>
public sealed record SplashOptions
{
    /// <summary>The kit logger's switch: every kit log line is written while it is on.</summary>
    public bool KitDebugLog { get; init; } = true;
}

/// <summary>
/// The "Splash" scene, the first of every run: the logo for two seconds, and the objects that
/// live for the whole run — the kit (logger, ads manager, analytics manager, cross promotion)
/// and the one sound controller. It is loaded once; a second load would make a second set.
/// </summary>
public static class SplashScene
{
    public const string Name = "Splash";

    public const float MusicVolume = 0.55f;

    /// <summary>The level music under the engine, the fares and the crashes: well below the menu music.</summary>
    public const float LevelMusicVolume = 0.3f;

    private static readonly Lazy<Task<GameClips>> Clips = new(SynthesizeClips);

    private static readonly Lazy<Task> Pictures = new(() => Task.Run(() =>
    {
        _ = MenuArt.Backdrop;
        _ = TaxiArt.Of(2);
    }));

    /// <summary>
    /// Starts making the splash's music and pictures on worker threads, so that a build
    /// started a little later finds them ready instead of making them itself.
    /// </summary>
    public static void Preload()
    {
        _ = Clips.Value;
        _ = Pictures.Value;
    }

    public static void Build(Engine engine, SplashOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new SplashOptions();
        BuildKit(engine, options);
        BuildSound(engine);
        BuildLogo(engine);
        engine.CreateObject("SplashScript").AddComponent<SplashScript>();
        // The menu is got ready while the splash shows, so switching to it does not stall.
        var ui = UiSystem.Of(engine);
        engine.CreateObject("MenuPreload").AddComponent<PreloadAfterFirstFrame>(p => p.Work = () => MainMenuScene.Preload(ui));
    }

    private static void BuildKit(Engine engine, SplashOptions options)
    {
        var plugins = engine.CreateObject("RkPlugins");
        plugins.AddComponent<RkAllPluginsDonotDestroy>();
        plugins.CreateChild("RkLogsManager").AddComponent<RkLogsManager>(l => l._DebugLog = options.KitDebugLog);
        var ads = plugins.CreateChild(RkAdsManager.SceneObjectName);
        ads.AddComponent<RkAdsManager>(a => a._adLoadingImg = AdLoadingBadge.Create(ads));
        plugins.CreateChild("RkAnalyticsManager").AddComponent<RkAnalyticsManager>();
        var promo = CrossPromoSetup.Build(engine, plugins.CreateChild("CrossPromo"));
        GamePlayHud.KeepPromoIconOffTheHud(promo.Icons);
    }

    /// <summary>Effects play on the controller's own source, music on a source of its child.</summary>
    private static void BuildSound(Engine engine)
    {
        // The clips are synthesised on a worker from composition on; the splash joins it here so the sound
        // controller starts with its clips.
#pragma warning disable RS0030
        var clips = Clips.Value.GetAwaiter().GetResult();
#pragma warning restore RS0030
        var sound = engine.CreateObject("SoundController");
        sound.AddComponent<AudioSource>();
        var music = sound.CreateChild("Music").AddComponent<AudioSource>(s =>
        {
            s.Loop = true;
            s.Volume = MusicVolume;
        });
        sound.AddComponent<SoundController>(c =>
        {
            c.bgMainMenu = clips.MenuMusic;
            c.bgGamePlay = clips.LevelMusic;
            c.levelComplete = clips.LevelComplete;
            c.normalClick = clips.Click;
            c.levelFail = clips.LevelFail;
            c.horn = clips.Horn;
            c.pickUp = clips.Effects.PickUp;
            c.fare = clips.Effects.Fare;
            c.timeBonus = clips.Effects.TimeBonus;
            c.crash = clips.Effects.Crash;
            c.briefing = clips.Effects.Briefing;
            // A purchase rings the till, as a paid fare does.
            c.purchase = clips.Effects.Fare;
            c.menuMusicVolume = MusicVolume;
            c.levelMusicVolume = LevelMusicVolume;
            c.audioSourceBG = music;
        });
    }

    private static void BuildLogo(Engine engine)
    {
        var canvas = engine.CreateObject("SplashCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<FitCanvasToWindow>();
        MenuUi.Backdrop(canvas);
        MenuUi.Dimmer(canvas, MenuPalette.Night.WithAlpha(0.55f));
        MenuUi.Icon(canvas, "Taxi", TaxiArt.Of(2), new Vector2(0f, 90f), new Vector2(460f, 230f));
        MenuUi.Title(canvas, "CITY FARE", new Vector2(0f, -70f), 104f, MenuPalette.Yellow);
        MenuUi.Label(canvas, "Tagline", "A TAXI DRIVING GAME", 26f, MenuPalette.Light, new Vector2(0f, -140f), new Vector2(600f, 34f), bold: true);
        var track = MenuUi.Node(canvas, "Progress", new Vector2(0f, -230f), new Vector2(420f, 18f));
        MenuUi.Panel(track, MenuPalette.Inset, 9f, null, new UiOutline(MenuPalette.CardEdge, 1.5f));
        var fill = MenuUi.Stretch(track, "Fill", 3f).AddComponent<UiImage>(i =>
        {
            i.Color = MenuPalette.Yellow;
            i.CornerRadius = 6f;
            i.FillMethod = UiFillMethod.Horizontal;
        });
        track.AddComponent<FillOverTime>(f =>
        {
            f.image = fill;
            f.seconds = (float)SplashScript.WaitSeconds;
        });
    }

    /// <summary>Makes the clips side by side.</summary>
    private static async Task<GameClips> SynthesizeClips()
    {
        var menu = Task.Run(GameSounds.MenuMusic);
        var level = Task.Run(GameSounds.LevelMusic);
        var complete = Task.Run(GameSounds.LevelComplete);
        var fail = Task.Run(GameSounds.LevelFail);
        var click = Task.Run(GameSounds.Click);
        var horn = Task.Run(GameSounds.Horn);
        var effects = Task.Run(() => new LevelEffects(GameSounds.PickUp(), GameSounds.Fare(), GameSounds.TimeBonus(), GameSounds.Crash(), GameSounds.Briefing()));
        return new GameClips(await menu.ConfigureAwait(false), await level.ConfigureAwait(false), await complete.ConfigureAwait(false), await click.ConfigureAwait(false), await fail.ConfigureAwait(false), await horn.ConfigureAwait(false), await effects.ConfigureAwait(false));
    }

    private sealed record GameClips(AudioClip MenuMusic, AudioClip LevelMusic, AudioClip LevelComplete, AudioClip Click, AudioClip LevelFail, AudioClip Horn, LevelEffects Effects);

    /// <summary>The short effects of a level: boarding, a paid fare, extra time, a crash and the briefing's chime.</summary>
    private sealed record LevelEffects(AudioClip PickUp, AudioClip Fare, AudioClip TimeBonus, AudioClip Crash, AudioClip Briefing);
}
