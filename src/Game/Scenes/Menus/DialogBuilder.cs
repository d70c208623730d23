/*
 * Builds three hidden cards for the main menu, each a full-screen layer that asks one question
 * with two buttons. The public builders share one pattern: Dialog makes the screen and its card,
 * then the builder adds a declining button on the left and an accepting one on the right. Back is
 * bound to the same action as the declining button, so keep the two in step. Exit sends its
 * answers to the menus by number, while the other two run an action of the links object through
 * Close.
 */
using System.Numerics;
using CityFare.Game.Scenes.Art;
using CityFare.Game.Screens;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;
using CityFare.Platform.UI;

namespace CityFare.Game.Scenes.Menus;

/// <summary>The main menu's small yes / no cards: exit, rate us and more games.</summary>
internal static class DialogBuilder
{
    /// <summary>
    /// The button numbers are the answer passed to exitScreenBtnActions: 0 stays and 1 quits. Back
    /// passes 0 directly, so renumbering the buttons means changing that call too.
    /// </summary>
    public static SceneObject Exit(SceneObject canvas, MenusManager menus)
    {
        var (screen, card) = Dialog(canvas, "ExitScreen", MenuIcons.Power, MenuPalette.Red, "Leave City Fare?",
            "Your cash and opened levels are kept for your next ride.");
        MenuUi.Button(card, "StayButton", new Vector2(-130f, -120f), new Vector2(220f, 70f), MenuPalette.Slate, "Stay")
            .Numbered(0, menus.exitScreenBtnActions);
        MenuUi.Button(card, "QuitButton", new Vector2(130f, -120f), new Vector2(220f, 70f), MenuPalette.Red, "Quit")
            .Numbered(1, menus.exitScreenBtnActions);
        MenuUi.OnBack(screen, () => menus.exitScreenBtnActions(0));
        return screen;
    }

    public static SceneObject RateUs(SceneObject canvas, MenusManager menus, RUMGController links)
    {
        var (screen, card) = Dialog(canvas, "RateUsScreen", MenuIcons.Star, MenuPalette.Yellow, "Enjoying City Fare?",
            "Tell other drivers! A rating on the store helps us a lot.");
        // Subtracting 2 centres the row: x runs -104, -52, 0, 52, 104, and 46-wide stars leave
        // gaps of 6. They are plain icons with no handler, so only the buttons answer.
        for (var i = 0; i < 5; i++)
        {
            MenuUi.Icon(card, "Star" + (i + 1), MenuArt.GoldStar, new Vector2((i - 2) * 52f, -42f), new Vector2(46f));
        }
        MenuUi.Button(card, "LaterButton", new Vector2(-130f, -120f), new Vector2(220f, 70f), MenuPalette.Slate, "Later")
            .AddHandler(() => Close(menus, links.rateUsNo));
        MenuUi.Button(card, "RateButton", new Vector2(130f, -120f), new Vector2(220f, 70f), MenuPalette.Yellow, "Rate now", MenuIcons.Star)
            .AddHandler(() => Close(menus, links.rateUsYes));
        MenuUi.OnBack(screen, () => Close(menus, links.rateUsNo));
        return screen;
    }

    public static SceneObject MoreGames(SceneObject canvas, MenusManager menus, RUMGController links)
    {
        var (screen, card) = Dialog(canvas, "MoreGamesScreen", MenuIcons.Grid, MenuPalette.Teal, "More games",
            "Discover the other games of our studio on the store.");
        MenuUi.Button(card, "NotNowButton", new Vector2(-130f, -120f), new Vector2(220f, 70f), MenuPalette.Slate, "Not now")
            .AddHandler(() => Close(menus, links.moreGamesNo));
        MenuUi.Button(card, "ShowMeButton", new Vector2(130f, -120f), new Vector2(220f, 70f), MenuPalette.Teal, "Show me", MenuIcons.Grid)
            .AddHandler(() => Close(menus, links.moreGamesYes));
        MenuUi.OnBack(screen, () => Close(menus, links.moreGamesNo));
        return screen;
    }

    /// <summary>A dimmed full-screen layer with a centred card: a round badge, a heading and a line of text.</summary>
    public static (SceneObject Screen, SceneObject Card) Dialog(SceneObject canvas, string name, Sprite badge, Color badgeColor, string heading, string text)
    {
        var screen = MenuUi.Stretch(canvas, name);
        MenuUi.Dimmer(screen);
        var card = MenuUi.Card(screen, "Card", Vector2.Zero, new Vector2(600f, 360f));
        // Half the card's height of 360 is 180, which puts the badge's centre on the top edge. The
        // corner radius of 48 is half its size of 96, making it round.
        var disc = MenuUi.Node(card, "Badge", new Vector2(0f, 180f), new Vector2(96f));
        MenuUi.Panel(disc, badgeColor, 48f, MenuUi.ButtonShadow, new UiOutline(MenuPalette.Card, 5f));
        MenuUi.Icon(disc, "Icon", badge, Vector2.Zero, new Vector2(52f), MenuPalette.TextOn(badgeColor));
        MenuUi.Title(card, heading, new Vector2(0f, 92f), 38f);
        MenuUi.Label(card, "Text", text, 24f, MenuPalette.Muted, new Vector2(0f, 22f), new Vector2(520f, 70f));
        // Callers get the screen inactive and go on filling the card while it is hidden.
        screen.SetActive(false);
        return (screen, card);
    }

    /// <summary>A panel answer closes the panel, then the menu sounds the click and brings the icons back.</summary>
    private static void Close(MenusManager menus, Action answer)
    {
        answer();
        // Without a SoundController instance the click is skipped, but the icons still return.
        SoundController.instance?.playNormalClickSound();
        menus.ShowIcon();
    }
}
