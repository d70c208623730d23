using CityFare.Game.City;
using CityFare.Game.Scenes.Art;
using CityFare.Game.Scenes.Menus;
using CityFare.Game.Screens;
using CityFare.Game.State;
using CityFare.Platform.Engine;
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
    /// Draws the menus' generated pictures (backdrop, tiles, icons, taxis) ahead of time; safe on
    /// a worker, so the splash can have them made while it shows and the switch to the menu does
    /// not stall on them.
    /// </summary>
    public static void Preload()
    {
        _ = MenuArt.Backdrop;
        _ = MenuArt.OpenTile;
        _ = MenuArt.LockedTile;
        _ = MenuArt.GoldStar;
        _ = MenuArt.Coin;
        MenuIcons.Preload();
        for (var i = 0; i < TaxiPalette.Taxis.Count; i++)
        {
            _ = TaxiArt.Of(i);
        }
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
