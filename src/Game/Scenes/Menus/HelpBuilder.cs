/*
 * Builds the help card from three fixed tables of key and action texts, one per input device.
 * Build makes the veil, the card and the goal text, then calls Column once per table to draw it as
 * a panel with an icon, a heading and one line per row. The texts are only shown and bind no
 * input, so a change to the real controls has to be repeated here by hand. The close button and
 * the back handler both leave through the same MenusManager call.
 */
using System.Numerics;
using CityFare.Game.Scenes.Art;
using CityFare.Game.Screens;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;
using CityFare.Platform.UI;

namespace CityFare.Game.Scenes.Menus;

/// <summary>The help screen: the goal of a level and the controls of keyboard, mouse and gamepad.</summary>
internal static class HelpBuilder
{
    /// <summary>
    /// Seven rows are as many as a column holds: the last sits at 46 - 6 * 36 = -170 and its chip
    /// ends at -185, just inside the panel's edge at -190. An eighth would stick out below.
    /// </summary>
    private static readonly (string Keys, string Action)[] Keyboard =
    [
        ("W / Up", "Accelerate"),
        ("S / Down", "Brake, reverse"),
        ("A D / Left Right", "Steer"),
        ("Space", "Handbrake"),
        ("R", "Back on the wheels"),
        ("H", "Horn"),
        ("Esc", "Pause, back"),
    ];

    private static readonly (string Keys, string Action)[] Mouse =
    [
        ("Steer buttons", "Turn left, right"),
        ("Gas / Brake", "Hold to drive"),
        ("Handbrake", "Hold to slide"),
        ("Horn", "Honk"),
        ("Pause", "Pause the level"),
        ("Click", "Menus and dialogs"),
    ];

    private static readonly (string Keys, string Action)[] Gamepad =
    [
        ("Left stick", "Steer"),
        ("RT / LT", "Gas, brake"),
        ("X", "Handbrake"),
        ("Y", "Back on the wheels"),
        ("LB", "Horn"),
        ("B", "Pause, back"),
        ("D-pad + A", "Menus"),
    ];

    public static SceneObject Build(SceneObject canvas, MenusManager menus)
    {
        var screen = MenuUi.Stretch(canvas, "Help");
        MenuUi.Dimmer(screen);
        var card = MenuUi.Card(screen, "Card", Vector2.Zero, new Vector2(1140f, 630f));
        MenuUi.Title(card, "How to play", new Vector2(0f, 262f));
        MenuUi.RoundButton(card, "CloseButton", new Vector2(520f, 262f), 58f, MenuPalette.Red, MenuIcons.Close)
            .AddHandler(() => menus.backToMainMenuFrom(screen));
        MenuUi.Label(card, "Goal",
            "Pick up waiting passengers and drop them at their stops for 25$ each. Drive through the clocks for 25 more seconds. "
            + "Park at the taxi stand before the time runs out, and keep clear of obstacles!",
            22f, MenuPalette.Muted, new Vector2(0f, 196f), new Vector2(1020f, 64f));

        // Columns are 340 wide and 370 apart, which leaves gaps of 30 and keeps the outer edges at
        // 540, inside the card's 570.
        Column(card, "Keyboard", MenuIcons.Keyboard, Keyboard, new Vector2(-370f, -75f));
        Column(card, "Mouse", MenuIcons.Mouse, Mouse, new Vector2(0f, -75f));
        Column(card, "Gamepad", MenuIcons.Gamepad, Gamepad, new Vector2(370f, -75f));

        MenuUi.OnBack(screen, () => menus.backToMainMenuFrom(screen));
        screen.SetActive(false);
        return screen;
    }

    private static void Column(SceneObject card, string name, Sprite icon, (string Keys, string Action)[] rows, Vector2 position)
    {
        var column = MenuUi.Node(card, name, position, new Vector2(340f, 380f));
        MenuUi.Panel(column, MenuPalette.Inset, 22f);
        MenuUi.Icon(column, "Icon", icon, new Vector2(0f, 140f), new Vector2(76f), MenuPalette.Yellow);
        MenuUi.Label(column, "Heading", name, 28f, MenuPalette.Light, new Vector2(0f, 84f), new Vector2(300f, 36f), bold: true);
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows run downwards from 46 in steps of 36; chips are 30 high, so 6 stay free between
            // them.
            var y = 46f - i * 36f;
            var chip = MenuUi.Node(column, "Key" + i, new Vector2(-78f, y), new Vector2(150f, 30f));
            MenuUi.Panel(chip, MenuPalette.Slate, 8f, null, new UiOutline(MenuPalette.CardEdge, 1.5f));
            // Labels shrink to fit, so a longer key text gets smaller instead of leaving its chip.
            MenuUi.Label(chip, "Keys", rows[i].Keys, 18f, MenuPalette.Light, Vector2.Zero, new Vector2(142f, 28f), bold: true);
            // Left-aligned from x = 82 - 80 = 2, so that the actions line up just right of the
            // chips, which end at -3.
            MenuUi.Label(column, "Action" + i, rows[i].Action, 19f, MenuPalette.Muted, new Vector2(82f, y), new Vector2(160f, 30f), alignment: UiTextAlignment.MiddleLeft);
        }
    }
}
