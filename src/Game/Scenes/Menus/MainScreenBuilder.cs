/*
 * Lays out the opening menu and sends nearly every click to one method, menus.menusButtonClick,
 * which tells the buttons apart by number. The garage is the exception: it runs the openGarage
 * action given by the caller. OpeningTexts describes the texts of this same layout, so that their
 * glyphs can be made before the screen is shown. Unlike the other screens' builders, Build returns
 * its screen active.
 */
using System.Numerics;
using CityFare.Game.Scenes.Art;
using CityFare.Game.Screens;
using CityFare.Platform.Engine;
using CityFare.Platform.UI;

namespace CityFare.Game.Scenes.Menus;

/// <summary>The main menu screen: title, a taxi, play, garage, settings, help, more games, rate us and exit.</summary>
internal static class MainScreenBuilder
{
    /// <summary>
    /// These sizes serve both OpeningTexts and Build, so the glyphs made ahead match the ones
    /// drawn. A size typed straight into Build would miss the prefetch.
    /// </summary>
    private const float TitleSize = 96f;
    private const float TaglineSize = 24f;
    private const float CashSize = 28f;
    private const float PlaySize = 46f;
    private const string Tagline = "PICK UP  ·  DROP OFF  ·  BEAT THE CLOCK";

    /// <summary>The sizes (all bold) of the texts the screen opens with, each with a sample of its glyphs, to have them made ahead.</summary>
    public static UiTextPrefetch[] OpeningTexts =>
    [
        new(TitleSize, true, "CITY FARE"),
        new(TaglineSize, true, Tagline),
        new(CashSize, true, "0$"),
        new(PlaySize, true, "PLAY"),
        new(MenuUi.ButtonTextSize, true, "How to play"),
        new(MenuUi.CaptionSize, true, "More games"),
    ];

    public static SceneObject Build(SceneObject canvas, MenusManager menus, Action openGarage)
    {
        var screen = MenuUi.Stretch(canvas, "MainMenuScreen");

        MenuUi.Title(screen, "CITY FARE", new Vector2(0f, 250f), TitleSize, MenuPalette.Yellow);
        MenuUi.Label(screen, "Tagline", Tagline, TaglineSize, MenuPalette.Muted, new Vector2(0f, 180f), new Vector2(700f, 32f), bold: true);
        // Picture 2, counted from 0, is the third taxi in the garage's order; the loading cover
        // shows the same one.
        MenuUi.Icon(screen, "Taxi", TaxiArt.Of(2), new Vector2(-300f, -122f), new Vector2(520f, 260f));

        var cash = MenuUi.Node(screen, "Cash", UiAnchor.TopLeft, new Vector2(130f, -44f), new Vector2(200f, 54f));
        MenuUi.Panel(cash, MenuPalette.Inset.WithAlpha(0.85f), 27f, null, new UiOutline(MenuPalette.CardEdge, 2f));
        MenuUi.Icon(cash, "Coin", MenuArt.Coin, new Vector2(-66f, 0f), new Vector2(38f));
        var cashText = MenuUi.Label(cash, "Amount", "0$", CashSize, MenuPalette.Gold, new Vector2(18f, 0f), new Vector2(130f, 40f), bold: true);
        // The text starts as "0$" and is handed to CashLabel, which needs the UiText itself and
        // not its node.
        cash.AddComponent<CashLabel>(c => c.label = cashText);

        // The number is all that menusButtonClick learns about the button, and numbers do not
        // follow the screen order: Settings is 3, help is 6. Changing one here redirects the
        // button.
        MenuUi.Button(screen, "PlayButton", new Vector2(310f, 70f), new Vector2(400f, 100f), MenuPalette.Yellow, "PLAY", MenuIcons.Play, PlaySize)
            .Numbered(2, menus.menusButtonClick);
        MenuUi.Button(screen, "GarageButton", new Vector2(310f, -45f), new Vector2(400f, 74f), MenuPalette.Teal, "Garage", MenuIcons.Cart)
            .AddHandler(openGarage);
        MenuUi.Button(screen, "SettingsButton", new Vector2(310f, -135f), new Vector2(400f, 74f), MenuPalette.Slate, "Settings", MenuIcons.Gear)
            .Numbered(3, menus.menusButtonClick);
        MenuUi.Button(screen, "HelpButton", new Vector2(310f, -225f), new Vector2(400f, 74f), MenuPalette.Slate, "How to play", MenuIcons.Question)
            .Numbered(6, menus.menusButtonClick);

        MenuUi.CaptionedRoundButton(screen, "MoreGamesButton", new Vector2(-540f, -270f), 78f, MenuPalette.Teal, MenuIcons.Grid, "More games")
            .Numbered(4, menus.menusButtonClick);
        MenuUi.CaptionedRoundButton(screen, "RateUsButton", new Vector2(-430f, -270f), 78f, MenuPalette.Yellow, MenuIcons.Star, "Rate us")
            .Numbered(5, menus.menusButtonClick);
        MenuUi.RoundButton(screen, "ExitButton", new Vector2(-50f, -50f), 64f, MenuPalette.Red, MenuIcons.Power, UiAnchor.TopRight)
            .Numbered(1, menus.menusButtonClick);

        // Sends the same number as ExitButton, so Escape or gamepad B here does what a click on
        // that button does.
        MenuUi.OnBack(screen, () => menus.menusButtonClick(1));
        return screen;
    }
}
