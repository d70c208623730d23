/*
 * Builds the whole taxi shop under a given canvas and returns its root hidden, so the caller has
 * to activate it. Build first lays out the wallet, the stage, the ratings card, the action buttons
 * and the two dialogs, keeping references to the parts that change while the shop is used. It then
 * hands those references to one shop_script and ties the buttons and back actions to that script's
 * methods, which is why the wiring comes last. Prices, Ratings and the children of the stage's
 * item list are matched by taxi index, so they must keep the same order and length.
 */
using System.Numerics;
using CityFare.Game.City;
using CityFare.Game.Scenes.Art;
using CityFare.Game.Screens;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;
using CityFare.Platform.UI;

namespace CityFare.Game.Scenes.Menus;

/// <summary>
/// The taxi shop shown between choosing a level and driving it: one taxi at a time on a stage,
/// its two rating bars, buy or play, the purchase question, the not-enough-cash panel with its
/// video for cash, and the player's cash. The scene hands it the loading cover.
/// </summary>
internal static class ShopBuilder
{
    /// <summary>Prices by colour index; the red taxi is free, the others take a few levels of earnings.</summary>
    public static readonly int[] Prices = [0, 300, 600, 1000];

    /// <summary>Speed and comfort ratings by colour index, 0 … 5.</summary>
    public static readonly shop_script.weaponS[] Ratings = [new(2, 2), new(3, 4), new(4, 3), new(5, 5)];

    public static SceneObject Build(SceneObject canvas)
    {
        var screen = MenuUi.Stretch(canvas, "Shop");
        MenuUi.Backdrop(screen);
        MenuUi.Dimmer(screen, MenuPalette.Night.WithAlpha(0.78f));
        MenuUi.Title(screen, "Taxi Shop", new Vector2(0f, 290f), 54f);
        var back = MenuUi.RoundButton(screen, "BackButton", new Vector2(70f, -60f), 66f, MenuPalette.Slate, MenuIcons.ChevronLeft, UiAnchor.TopLeft);

        var wallet = MenuUi.Node(screen, "Wallet", UiAnchor.TopRight, new Vector2(-200f, -60f), new Vector2(230f, 60f));
        MenuUi.Panel(wallet, MenuPalette.Inset, 30f, null, new UiOutline(MenuPalette.CardEdge, 2f));
        MenuUi.Icon(wallet, "Coin", MenuArt.Coin, new Vector2(-80f, 0f), new Vector2(42f));
        var cash = MenuUi.Label(wallet, "Cash", "0$", 30f, MenuPalette.Gold, new Vector2(20f, 0f), new Vector2(150f, 44f), bold: true);
        // The amount in this caption is plain text, repeated in the not-enough-cash dialog's
        // message and on its video button; a new reward has to be changed in all three.
        var earn = MenuUi.Button(screen, "EarnCashButton", new Vector2(-200f, -124f), new Vector2(230f, 50f), MenuPalette.Teal, "+100$", MenuIcons.Video, 24f, UiAnchor.TopRight);

        var stage = MenuUi.Node(screen, "Stage", new Vector2(-150f, 40f), new Vector2(640f, 420f));
        var floor = MenuUi.Node(stage, "Floor", new Vector2(0f, -100f), new Vector2(580f, 80f));
        MenuUi.Panel(floor, MenuPalette.Inset, 40f, MenuUi.CardShadow, new UiOutline(MenuPalette.Yellow.WithAlpha(0.7f), 3f));
        var items = MenuUi.Marker(stage, "Items", Vector2.Zero);
        // Children are created in palette order, so child i belongs to price i and rating i. A
        // taxi added to the palette needs an entry in both tables as well.
        for (var i = 0; i < TaxiPalette.Taxis.Count; i++)
        {
            var item = MenuUi.Node(items, TaxiPalette.Taxis[i].Name + "Taxi", Vector2.Zero, new Vector2(520f, 300f));
            MenuUi.Icon(item, "Picture", TaxiArt.Of(i), new Vector2(0f, 10f), new Vector2(500f, 250f));
            MenuUi.Label(item, "Name", TaxiPalette.Taxis[i].Name + " Taxi", 34f, MenuPalette.Light, new Vector2(0f, 170f), new Vector2(400f, 46f), bold: true)
                .Shadow = MenuUi.TextShadow;
            // Taxi pictures all sit at the same place, so one at most may be active; index 0, the
            // free taxi, starts out shown.
            item.SetActive(i == 0);
        }
        var padlock = MenuUi.Node(stage, "Lock", new Vector2(0f, 10f), new Vector2(120f));
        // The radius of 60 is half the node's side of 120, which makes the panel a disc. It lies
        // over the taxi picture and takes no pointer input.
        MenuUi.Panel(padlock, MenuPalette.Night.WithAlpha(0.75f), 60f).RaycastTarget = false;
        MenuUi.Icon(padlock, "Icon", MenuIcons.Lock, Vector2.Zero, new Vector2(70f), MenuPalette.Yellow);
        var left = MenuUi.RoundButton(stage, "LeftButton", new Vector2(-330f, 10f), 76f, MenuPalette.Yellow, MenuIcons.ChevronLeft);
        var right = MenuUi.RoundButton(stage, "RightButton", new Vector2(330f, 10f), 76f, MenuPalette.Yellow, MenuIcons.ChevronRight);

        // The right arrow reaches x = -150 + 330 + 38 = 218 and this card begins at 410 - 180 =
        // 230, so only 12 units separate them; widening either one makes them touch.
        var info = MenuUi.Card(screen, "Info", new Vector2(410f, 20f), new Vector2(360f, 260f));
        MenuUi.Label(info, "Heading", "Ratings", 30f, MenuPalette.Light, new Vector2(0f, 92f), new Vector2(300f, 40f), bold: true);
        var speed = Bar(info, "Speed", new Vector2(0f, 22f), MenuPalette.Yellow);
        var comfort = Bar(info, "Comfort", new Vector2(0f, -68f), MenuPalette.Teal);

        var buy = MenuUi.Button(screen, "BuyButton", new Vector2(-150f, -222f), new Vector2(360f, 86f), MenuPalette.Yellow, "BUY", MenuIcons.Cart, 40f);
        // As a child of the buy button the tag appears and disappears with it. Its centre is at
        // -222 + 82 = -140, between the floor's lower edge at -100 and the button's upper edge at
        // -179.
        var tag = MenuUi.Node(buy.SceneObject, "PriceTag", new Vector2(0f, 82f), new Vector2(210f, 52f));
        MenuUi.Panel(tag, MenuPalette.Inset, 26f, null, new UiOutline(MenuPalette.Gold, 2f)).RaycastTarget = false;
        MenuUi.Icon(tag, "Coin", MenuArt.Coin, new Vector2(-70f, 0f), new Vector2(36f));
        var price = MenuUi.Label(tag, "Price", "", 30f, MenuPalette.Gold, new Vector2(18f, 0f), new Vector2(150f, 42f), bold: true);
        // Shares the buy button's exact place and size, so the two have to alternate; the script
        // receives both objects.
        var play = MenuUi.Button(screen, "PlayButton", new Vector2(-150f, -222f), new Vector2(360f, 86f), MenuPalette.Green, "PLAY", MenuIcons.Play, 40f);

        // The message is left empty because the script gets this label and words the question
        // itself.
        var (buyPanel, buyCard) = DialogBuilder.Dialog(screen, "BuyPanel", MenuIcons.Cart, MenuPalette.Yellow, "Buy this taxi?", "");
        // The dialog helper returns just the panel and its card, so the label is found by its
        // child name. If that child were renamed, the build would throw here.
        var question = buyCard.FindChild("Text")!.GetComponent<UiText>()!;
        var no = MenuUi.Button(buyCard, "NoButton", new Vector2(-130f, -120f), new Vector2(220f, 70f), MenuPalette.Slate, "No");
        var yes = MenuUi.Button(buyCard, "YesButton", new Vector2(130f, -120f), new Vector2(220f, 70f), MenuPalette.Yellow, "Yes");

        var (poorPanel, poorCard) = DialogBuilder.Dialog(screen, "NotEnoughCashPanel", MenuArt.Coin, MenuPalette.Red, "Not enough cash",
            "Deliver passengers and finish levels to earn more, or watch a short video for 100$.");
        var close = MenuUi.Button(poorCard, "CloseButton", new Vector2(-130f, -120f), new Vector2(220f, 70f), MenuPalette.Slate, "Close");
        var video = MenuUi.Button(poorCard, "WatchVideoButton", new Vector2(130f, -120f), new Vector2(240f, 70f), MenuPalette.Teal, "+100$", MenuIcons.Video);

        var shop = screen.AddComponent<shop_script>(s =>
        {
            s.listWeapons = items;
            // The spread makes a new array, so whatever the script writes to its prices leaves the
            // shared table unchanged.
            s.pricesWeapons = [.. Prices];
            // A clone, not a spread: a spread of structs runs generic code compiled for this one use.
            s.weaponInfo = (shop_script.weaponS[])Ratings.Clone();
            s.buyButton = buy.SceneObject;
            s.playButton = play.SceneObject;
            s.lockImage = padlock;
            s.noEnoughCashPanel = poorPanel;
            s.buyText = price;
            s.buyMSG = question;
            s.buyPanel = buyPanel;
            s.myCash = cash;
            // The field names differ from what they show: imgDamage drives the speed bar and
            // imgStamina the comfort bar.
            s.imgDamage = speed;
            s.imgStamina = comfort;
            s.listShop = [screen];
        });
        back.AddHandler(shop.backButton);
        left.AddHandler(shop.left);
        right.AddHandler(shop.right);
        buy.AddHandler(shop.buyButtonFunc);
        play.AddHandler(shop.PLAY_BUTTON);
        earn.AddHandler(shop.watchVideo);
        no.AddHandler(shop.buyButtonNo);
        yes.AddHandler(shop.buyButtonYes);
        // Closing merely hides the panel and the script is not told, whereas No in the purchase
        // question goes through the script.
        close.AddHandler(() => poorPanel.SetActive(false));
        video.AddHandler(shop.watchVideo);
        MenuUi.OnBack(screen, shop.backButton);
        // Going back from the question counts as answering No, so both ways out run the same code.
        MenuUi.OnBack(buyPanel, shop.buyButtonNo);
        MenuUi.OnBack(poorPanel, () => poorPanel.SetActive(false));
        screen.SetActive(false);
        return screen;
    }

    /// <summary>A captioned rating bar; the returned image is the fill.</summary>
    private static UiImage Bar(SceneObject card, string caption, Vector2 position, Color color)
    {
        MenuUi.Label(card, caption + "Caption", caption, 22f, MenuPalette.Muted, position + new Vector2(0f, 26f), new Vector2(300f, 28f), alignment: UiTextAlignment.MiddleLeft);
        // The given position lies between caption and track: for Speed at y = 22 the caption is
        // centred at 48 and the track at 14.
        var track = MenuUi.Node(card, caption + "Track", position - new Vector2(0f, 8f), new Vector2(300f, 26f));
        MenuUi.Panel(track, MenuPalette.Inset, 13f, null, new UiOutline(MenuPalette.CardEdge, 1.5f));
        var fill = MenuUi.Stretch(track, "Fill", 3f);
        // The 3-unit inset leaves a height of 26 - 6 = 20, so a radius of 10 keeps the ends round
        // like the track's. The bar's length follows the image's fill amount, not its rectangle.
        return fill.AddComponent<UiImage>(i =>
        {
            i.Color = color;
            i.CornerRadius = 10f;
            i.FillMethod = UiFillMethod.Horizontal;
            i.RaycastTarget = false;
        });
    }
}
