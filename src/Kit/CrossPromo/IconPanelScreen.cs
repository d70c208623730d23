using System.Numerics;
using CityFare.Platform.Animation;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;
using CityFare.Platform.UI;
using static CityFare.Kit.CrossPromo.CrossPromoClientController;

namespace CityFare.Kit.CrossPromo;

/// <summary>
/// Builds the icon panel: a canvas over the game's screens holding the panel (placed per screen
/// from the top-left corner), the app icon with its badge and pulse, and the close button.
/// </summary>
public static class IconPanelScreen
{
    public const int CanvasSortOrder = 100;

    /// <summary>Where the panel stands on each screen, in screen order; positions are from the canvas's top-left corner.</summary>
    public static CrossPromoModel[] DefaultScreens() =>
    [
        new(ScreeName.MainMenu, StatusOfCrossButtonShow.YES, new Vector3(110f, -150f, 0f), new Vector2(132f, 132f)),
        new(ScreeName.Loading, StatusOfCrossButtonShow.NO, new Vector3(110f, -600f, 0f), new Vector2(150f, 150f)),
        new(ScreeName.GamePlay, StatusOfCrossButtonShow.YES, new Vector3(80f, -260f, 0f), new Vector2(96f, 96f)),
        new(ScreeName.ItemSelection, StatusOfCrossButtonShow.NO, new Vector3(110f, -150f, 0f), new Vector2(120f, 120f)),
    ];

    /// <summary>The pulse played each time a new icon shows; it runs on real time so a frozen game does not stop it half-way.</summary>
    public static AnimationClip IconPulse() =>
        new AnimationClip(IconAnimation, 0.6f).Scale("", Keyframes.Of(
            (0f, Vector3.One), (0.15f, new Vector3(1.15f)), (0.35f, new Vector3(0.95f)), (0.6f, Vector3.One)));

    /// <summary>An object below <paramref name="parent"/> carrying the panel's canvas and its controller.</summary>
    public static CrossPromoClientController Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = parent.CreateChild("CrossPromoIcons");
        root.AddComponent<Canvas>(c => c.SortOrder = CanvasSortOrder);
        var controller = root.AddComponent<CrossPromoClientController>();

        var panel = CrossPromoUi.Element(root, "CrossPromoPannel", UiAnchor.TopLeft, Vector2.Zero, new Vector2(120f, 120f));

        var icon = panel.CreateChild("Icon");
        icon.AddComponent<UiRect>(r => r.Stretch());
        CrossPromoUi.Image(icon, Color.White);
        var button = icon.AddComponent<UiButton>();
        icon.AddComponent<Animation>(a =>
        {
            a.AddClip(IconPulse());
            a.UseUnscaledTime = true;
        });

        var badge = CrossPromoUi.Element(icon, "Badge", UiAnchor.TopRight, new Vector2(-8f, -8f), new Vector2(26f, 26f));
        var badgeImage = CrossPromoUi.Image(badge, Color.FromHex("#E53935"), 13f, takesPointer: false);
        badgeImage.Outline = new UiOutline(Color.White, 2.5f);

        var close = CrossPromoUi.CloseButton(panel, UiAnchor.TopLeft, new Vector2(4f, -4f), 30f, controller.HideBtnClick);

        controller._crossPromoModel = DefaultScreens();
        controller._crossPromoBtn = button;
        controller._Bagde = badgeImage;
        controller._CrossPromoPannel = panel;
        controller._hideButton = close;
        return controller;
    }
}
