using System.Numerics;
using CityFare.Game.City;
using CityFare.Game.Scenes.Art;
using CityFare.Game.Scenes.Menus;
using CityFare.Game.Screens;
using CityFare.Game.State;
using CityFare.Kit.CrossPromo;
using CityFare.Platform.Audio;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;
using CityFare.Platform.UI;

namespace CityFare.Game.Scenes;

/// <summary>How the main menu scene is set up.</summary>
public sealed record MainMenuOptions
{
    /// <summary>The maker's developer page in the store, for the more-games panel; a web page, so every desktop can open it.</summary>
    public const string DefaultMoreGamesUrl = "https://play.google.com/store/apps/developer?id=CityFare+Games";

    /// <summary>A chosen level opens the taxi shop before it loads.</summary>
    public bool HaveAShop { get; init; } = true;

    public string MoreGamesUrl { get; init; } = DefaultMoreGamesUrl;
}

/// <summary>
/// The "MainMenu" scene: one canvas holding every menu screen over the main menu screen, in the
/// order they stack (later ones on top and first to take Escape), and the components that drive them.
/// </summary>
public static class MainMenuScene
{
    public const string Name = SceneNames.MainMenu;

    /// <summary>
    /// Gets the menu ready ahead of time, on a worker while the splash shows, so the switch to it does
    /// not stall: draws its generated pictures (backdrop, tiles, icons, taxis) and asks
    /// <paramref name="ui"/> to send them to the GPU and to make the font sizes the main screen opens
    /// with, then compiles the code its build and first frames run.
    /// </summary>
    public static void Preload(UiSystem ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        Sprite[] pictures =
        [
            MenuArt.Backdrop,
            MenuArt.Coin,
            .. MenuIcons.Preload(),
            .. Enumerable.Range(0, TaxiPalette.Taxis.Count).Select(TaxiArt.Of),
            MenuArt.OpenTile,
            MenuArt.LockedTile,
            MenuArt.GoldStar,
        ];
        foreach (var texture in pictures.Select(p => p.Texture).Distinct())
        {
            ui.Prefetch(texture);
        }
        foreach (var text in MainScreenBuilder.OpeningTexts)
        {
            ui.Prefetch(text.FontSize, text.Bold, text.Sample);
        }
        PrepareCode();
    }

    /// <summary>
    /// Compiles the code the menu's build and first frames run for the first time (its builders, screens,
    /// pictures, the UI, the engine's scene change, the music and cross-promotion calls).
    /// </summary>
    private static void PrepareCode()
    {
        CodeWarmup.Prepare(typeof(MainMenuScene));
        CodeWarmup.Prepare(typeof(MainMenuOptions));
        CodeWarmup.Prepare(typeof(MenuScenes));
        CodeWarmup.Prepare(typeof(Vector2?));
        CodeWarmup.Prepare(typeof(MainMenuScene).Assembly, typeof(MenuUi).Namespace!, typeof(MenuArt).Namespace!, typeof(MenusManager).Namespace!, typeof(Constants).Namespace!);
        CodeWarmup.Prepare(typeof(Engine).Assembly, typeof(Engine).Namespace!, typeof(UiSystem).Namespace!, typeof(AudioSource).Namespace!);
        CodeWarmup.Prepare(typeof(CrossPromoClientController).Assembly, typeof(CrossPromoClientController).Namespace!);
    }

    public static void Build(Engine engine, MainMenuOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new MainMenuOptions();
        var menusObject = engine.CreateObject("MenusManager");
        var menus = menusObject.AddComponent<MenusManager>(m =>
        {
            m._have_a_shop = options.HaveAShop;
            m.level_Based = true;
            m.mode_Based = false;
        });
        var links = engine.CreateObject("RUMGController").AddComponent<RUMGController>(r => r.androidMoregames = options.MoreGamesUrl);

        var canvas = engine.CreateObject("MenuCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<FitCanvasToWindow>();
        MenuUi.Backdrop(canvas);

        SceneObject? garage = null;
        var main = MainScreenBuilder.Build(canvas, menus, () =>
        {
            menus.HideIcons();
            SoundController.instance?.playNormalClickSound();
            garage?.SetActive(true);
        });
        var levels = LevelSelectionBuilder.Build(canvas, menus);
        garage = GarageBuilder.Build(canvas, menus);
        var settings = SettingsBuilder.Build(canvas, menus);
        var help = HelpBuilder.Build(canvas, menus);
        var moreGames = DialogBuilder.MoreGames(canvas, menus, links);
        var rateUs = DialogBuilder.RateUs(canvas, menus, links);
        var exit = DialogBuilder.Exit(canvas, menus);
        var shop = ShopBuilder.Build(canvas);
        var loading = LoadingBuilder.Build(canvas);
        var shopScript = shop.GetComponent<shop_script>()!;
        shopScript.loadingScreen = loading;
        shopScript.garage = garage.GetComponent<VehicalSelectionController>();

        menus._mainmenuScreen = main;
        menus._levelSelection = levels;
        menus._settingsScreen = settings;
        menus._controlsScreen = help;
        menus._moreGamesPopupScreen = moreGames;
        menus._rateUsScreen = rateUs;
        menus._exitScreen = exit;
        menus._shopScreen = shop;
        menus._LoadingImage = loading;
        links.rateUsPannel = rateUs;
        links.moreGamesPannel = moreGames;
    }
}
