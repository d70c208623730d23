/*
 * Builds the level selection screen under the menu canvas and returns it switched off. Build makes
 * a card with two page nodes, fills them with tiles from LevelButton, and has BuildModeSwitch add
 * the mode bar. It then adds a LevelSelectionScript, hands it the pages, tiles, arrows and
 * markers, and binds the arrows and the unlock button to its methods. Tiles are made in their
 * locked state, so opening a level means changing its face, label and button afterwards.
 */
using System.Numerics;
using CityFare.Game.Scenes.Art;
using CityFare.Game.Screens;
using CityFare.Game.State;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;
using CityFare.Platform.UI;

namespace CityFare.Game.Scenes.Menus;

/// <summary>
/// The level list: ten level buttons on two pages of five, page arrows, the Taxi / Rush mode
/// switch and the unlock-by-video button. Locked buttons show a padlock face and no number.
/// </summary>
internal static class LevelSelectionBuilder
{
    public const int LevelsPerPage = 5;
    /// <summary>
    /// A name's position is the mode number its button passes to GameModeSwitch.Choose, so
    /// reordering the names changes what each one selects.
    /// </summary>
    public static readonly string[] ModeNames = ["Taxi", "Rush"];

    /// <summary>How far right the hidden page waits: past the window's edge.</summary>
    private const float HiddenPageX = 1400f;
    /// <summary>
    /// A 164-wide tile plus a gap of 20. Five tiles span 4 * 184 + 164 = 900, which fits the
    /// 1000-wide page.
    /// </summary>
    private const float TileSpacing = 184f;

    public static SceneObject Build(SceneObject canvas, MenusManager menus)
    {
        var screen = MenuUi.Stretch(canvas, "LevelSelection");
        MenuUi.Dimmer(screen);
        var card = MenuUi.Card(screen, "Card", new Vector2(0f, 20f), new Vector2(1160f, 600f));
        MenuUi.Title(card, "Select Level", new Vector2(0f, 255f));
        MenuUi.RoundButton(card, "BackButton", new Vector2(-515f, 255f), 66f, MenuPalette.Slate, MenuIcons.ChevronLeft)
            .AddHandler(() => menus.backToMainMenuFrom(screen));
        BuildModeSwitch(card);

        var pages = MenuUi.Node(card, "Pages", new Vector2(0f, 30f), new Vector2(1000f, 260f));
        // The markers repeat the starting places of the two pages, zero and HiddenPageX; change a
        // page's place and its marker together.
        var leftPos = MenuUi.Marker(pages, "LeftPos", Vector2.Zero);
        var rightPos = MenuUi.Marker(pages, "RightPos", new Vector2(HiddenPageX, 0f));
        var group1 = MenuUi.Node(pages, "LevelsGroup1", Vector2.Zero, new Vector2(1000f, 260f));
        var group2 = MenuUi.Node(pages, "LevelsGroup2", new Vector2(HiddenPageX, 0f), new Vector2(1000f, 260f));
        var buttons = new SceneObject[Constants.TOTAL_LEVELS];
        for (var i = 0; i < buttons.Length; i++)
        {
            // Index 7 gives column 2, so it sits at x = 0 on the second page; index 5 gives column
            // 0 and x = -368. There are only two pages, so an index of 10 would land on top of
            // index 5.
            var column = i % LevelsPerPage;
            buttons[i] = LevelButton(i < LevelsPerPage ? group1 : group2, i, new Vector2((column - 2) * TileSpacing, 0f), menus);
        }

        // The arrows' inner edges lie at 525 - 38 = 487, clear of the tiles, which end at 450.
        var left = MenuUi.RoundButton(card, "LeftShifter", new Vector2(-525f, 30f), 76f, MenuPalette.Yellow, MenuIcons.ChevronLeft);
        var right = MenuUi.RoundButton(card, "RightShifter", new Vector2(525f, 30f), 76f, MenuPalette.Yellow, MenuIcons.ChevronRight);

        var hint = MenuUi.Label(card, "Hint", "Complete a level to open the next one", 22f, MenuPalette.Muted, new Vector2(0f, -160f), new Vector2(700f, 30f));
        var unlock = MenuUi.Button(card, "UnlockLevelButton", new Vector2(0f, -240f), new Vector2(460f, 78f), MenuPalette.Teal, "Unlock next level", MenuIcons.Video);

        var script = screen.AddComponent<LevelSelectionScript>(s =>
        {
            s.levelsGroup1 = group1;
            s.levelsGroup2 = group2;
            s.leftShifterBtn = left.SceneObject;
            s.rightShifterBtn = right.SceneObject;
            s.buttons = buttons;
            // The tiles carry the locked face from LevelButton, so the script is given the open
            // one here.
            s.lvlButton = MenuArt.OpenTile;
            s.leftPos = leftPos;
            s.rightPos = rightPos;
            s.hint = hint.SceneObject;
        });
        left.AddHandler(script.LeftShifterClick);
        right.AddHandler(script.RightShifterClick);
        unlock.AddHandler(script.UnlockOneLevelByRewardedVideo);
        MenuUi.OnBack(screen, () => menus.backToMainMenuFrom(screen));
        // MainMenuScene stores the returned screen in the manager's _levelSelection.
        screen.SetActive(false);
        return screen;
    }

    /// <summary>A level button as a locked one looks: padlock face, not interactable, no number, stars hidden.</summary>
    private static SceneObject LevelButton(SceneObject page, int index, Vector2 position, MenusManager menus)
    {
        // Names count from one but button numbers from zero: the first tile is "Level1" and its
        // click passes 0.
        var tile = MenuUi.Node(page, "Level" + (index + 1), position, new Vector2(164f, 180f));
        tile.AddComponent<UiImage>(i => i.Sprite = MenuArt.LockedTile);
        var button = tile.AddComponent<UiButton>(b =>
        {
            b.Interactable = false;
            // The padlock face is the locked look; it is not to be faded as well.
            b.Colors = UiButtonColors.Default with { Disabled = Color.White };
        });
        button.Numbered(index, menus.GTLevelSelection_OnLvlClicked);
        // Created empty under the script's own constant, as are the stars below, so that both
        // sides agree on the child names.
        MenuUi.Label(tile, LevelSelectionScript.LabelChildName, "", 68f, MenuPalette.Ink, new Vector2(0f, 14f), new Vector2(140f, 90f), bold: true);
        for (var k = 1; k <= 3; k++)
        {
            // Stars 1 to 3 sit at x = -44, 0 and 44, with the middle one 6 units lower, so the row
            // curves.
            var star = MenuUi.Icon(tile, LevelSelectionScript.StarChildPrefix + k, MenuArt.GoldStar, new Vector2((k - 2) * 44f, k == 2 ? -56f : -50f), new Vector2(44f));
            star.SceneObject.SetActive(false);
        }
        return tile;
    }

    private static void BuildModeSwitch(SceneObject card)
    {
        var bar = MenuUi.Node(card, "ModeSwitch", new Vector2(405f, 255f), new Vector2(270f, 62f));
        MenuUi.Panel(bar, MenuPalette.Inset, 31f, null, new UiOutline(MenuPalette.CardEdge, 2f));
        // The switch needs the buttons and the buttons need its Choose method, so it receives the
        // array while still empty and the loop fills that same array. Its slots are null until
        // then and must not be read during AddComponent.
        var buttons = new UiButton[ModeNames.Length];
        var modeSwitch = bar.AddComponent<GameModeSwitch>(s =>
        {
            s.modeButtons = buttons;
            s.chosenColor = MenuPalette.Yellow;
            s.otherColor = Color.FromHex("#C9D3E6");
        });
        for (var m = 0; m < ModeNames.Length; m++)
        {
            // Half a step either side of the centre: mode 0 at -64 and mode 1 at 64, with 8 units
            // between them. The 0.5 centres exactly two modes; a third would sit at 192, beyond
            // the bar's half-width of 135.
            buttons[m] = MenuUi.Button(bar, ModeNames[m] + "Mode", new Vector2((m - 0.5f) * 128f, 0f), new Vector2(120f, 48f), MenuPalette.Yellow, ModeNames[m], fontSize: 24f)
                .Numbered(m, modeSwitch.Choose);
        }
    }
}
