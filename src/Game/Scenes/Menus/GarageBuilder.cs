/*
 * Builds the garage screen under the menu canvas and returns it switched off, to be shown later.
 * Build lays out the heading, the turntable, a node for each palette taxi and the buttons, then
 * adds a VehicalSelectionController to the screen and hands it those objects. Most button handlers
 * are methods of that component, so it must exist before they are bound. Going back to the main
 * menu runs through the MenusManager passed in.
 */
using System.Numerics;
using CityFare.Game.City;
using CityFare.Game.Scenes.Art;
using CityFare.Game.Screens;
using CityFare.Game.State;
using CityFare.Platform.Engine;
using CityFare.Platform.UI;

namespace CityFare.Game.Scenes.Menus;

/// <summary>The garage: a carousel of the four taxis on a showroom turntable.</summary>
internal static class GarageBuilder
{
    /// <summary>Parking spots beside the turntable, out of sight past the window's edges.</summary>
    private const float ParkedX = 960f;

    /// <summary>
    /// MainMenuScene reads the VehicalSelectionController off the returned object to give it to the
    /// shop, so the controller must stay on the screen itself, not on a child.
    /// </summary>
    public static SceneObject Build(SceneObject canvas, MenusManager menus)
    {
        var screen = MenuUi.Stretch(canvas, "Garage");
        // A backdrop of its own under the dimmer: the main menu must not show through the showroom.
        MenuUi.Backdrop(screen);
        MenuUi.Dimmer(screen, MenuPalette.Night.WithAlpha(0.9f));
        MenuUi.Title(screen, "Garage", new Vector2(0f, 280f), 54f);
        MenuUi.Label(screen, "Subtitle", "Pick your ride. Buy new taxis in the shop before a level.", 22f, MenuPalette.Muted, new Vector2(0f, 232f), new Vector2(800f, 30f));
        MenuUi.RoundButton(screen, "BackButton", new Vector2(70f, -60f), 66f, MenuPalette.Slate, MenuIcons.ChevronLeft, UiAnchor.TopLeft)
            .AddHandler(() => menus.backToMainMenuFrom(screen));

        var turntable = MenuUi.Node(screen, "Turntable", new Vector2(0f, -95f), new Vector2(620f, 90f));
        // Radius 45 is half the 90-unit height, which makes the ends full half circles; the rim
        // does the same with 28 for 56.
        MenuUi.Panel(turntable, MenuPalette.Inset, 45f, MenuUi.CardShadow, new UiOutline(MenuPalette.Yellow.WithAlpha(0.7f), 3f));
        MenuUi.Node(turntable, "Rim", Vector2.Zero, new Vector2(560f, 56f)).AddComponent<UiImage>(i =>
        {
            i.Color = MenuPalette.Card;
            i.CornerRadius = 28f;
            i.RaycastTarget = false;
        });

        var showroom = MenuUi.Node(screen, "Showroom", new Vector2(0f, 10f), new Vector2(1280f, 300f));
        // A 540-wide taxi centred on a side marker at 960 reaches inward only to 690, past the
        // showroom's half-width of 640.
        var leftPos = MenuUi.Marker(showroom, "LeftPos", new Vector2(-ParkedX, 0f));
        var centerPos = MenuUi.Marker(showroom, "CenterPos", Vector2.Zero);
        var rightPos = MenuUi.Marker(showroom, "RightPos", new Vector2(ParkedX, 0f));
        // The opening selection is clamped to this array's range, so the palette needs at least
        // one taxi: with none, Math.Clamp gets a maximum of -1 and throws.
        var taxis = new SceneObject[TaxiPalette.Taxis.Count];
        for (var i = 0; i < taxis.Length; i++)
        {
            var taxi = MenuUi.Node(showroom, TaxiPalette.Taxis[i].Name + "Taxi", new Vector2(ParkedX, 0f), new Vector2(540f, 300f));
            // The picture box ends at 10 + 20 - 130 = -100 on the screen, within the turntable's
            // band from -140 to -50, so the taxi stands on it. Name and picture share the index i.
            MenuUi.Icon(taxi, "Picture", TaxiArt.Of(i), new Vector2(0f, 20f), new Vector2(520f, 260f));
            MenuUi.Label(taxi, "Name", TaxiPalette.Taxis[i].Name + " Taxi", 32f, MenuPalette.Light, new Vector2(0f, 172f), new Vector2(400f, 44f), bold: true)
                .Shadow = MenuUi.TextShadow;
            taxis[i] = taxi;
        }

        var back = MenuUi.RoundButton(screen, "BackArrow", new Vector2(-470f, 10f), 84f, MenuPalette.Yellow, MenuIcons.ChevronLeft);
        var next = MenuUi.RoundButton(screen, "NextArrow", new Vector2(470f, 10f), 84f, MenuPalette.Yellow, MenuIcons.ChevronRight);
        var select = MenuUi.Button(screen, "SelectButton", new Vector2(0f, -222f), new Vector2(320f, 80f), MenuPalette.Yellow, "Select", MenuIcons.Check, 34f);
        // Has the Select button's place and size, so either can stand in for the other; move them
        // together. It has no UiButton, so it is only a mark.
        var selected = MenuUi.Node(screen, "SelectedMark", new Vector2(0f, -222f), new Vector2(320f, 80f));
        MenuUi.Panel(selected, MenuPalette.Green, 22f, MenuUi.ButtonShadow);
        // Placed by hand, as this is not a MenuUi.Button. By that class's estimate the label is 8
        // * 34 * 0.56 = 152 wide, spanning -54 to 98; with the icon starting at -98 the pair is
        // centred.
        MenuUi.Icon(selected, "Icon", MenuIcons.Check, new Vector2(-78f, 0f), new Vector2(40f), MenuPalette.Light);
        MenuUi.Label(selected, "Label", "Selected", 34f, MenuPalette.Light, new Vector2(22f, 0f), new Vector2(200f, 60f), bold: true);
        var levels = MenuUi.Button(screen, "ChooseLevelButton", new Vector2(-190f, 60f), new Vector2(300f, 70f), MenuPalette.Teal, "Choose level", MenuIcons.Play, 28f, UiAnchor.BottomRight);

        var carousel = screen.AddComponent<VehicalSelectionController>(c =>
        {
            c.vehicals = taxis;
            c.backBtn = back.SceneObject;
            c.nextBtn = next.SceneObject;
            c.SelectBtn = select.SceneObject;
            c.SelectedBtn = selected;
            c.leftPos = leftPos;
            c.centerPos = centerPos;
            c.rightPos = rightPos;
            // The garage opens on the taxi last played, so the shop after it does too.
            c.selectedVehical = Math.Clamp(Constants.vehicleNo, 0, taxis.Length - 1);
        });
        back.AddHandler(carousel.backBtnClick);
        next.AddHandler(carousel.nextBtnClick);
        select.AddHandler(carousel.selectVehical);
        levels.AddHandler(carousel.openTrackSelection);
        // A second handler on the same button, next to the carousel's own: the manager's click
        // method receives the number 2.
        levels.Numbered(2, menus.menusButtonClick);
        MenuUi.OnBack(screen, () => menus.backToMainMenuFrom(screen));
        // MainMenuScene gives the main screen a callback that switches this on.
        screen.SetActive(false);
        return screen;
    }
}
