using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;
using CityFare.Platform.UI;

namespace CityFare.Kit.CrossPromo;

/// <summary>
/// Builds the promotional interstitial: a full-screen panel (hidden until shown) that covers the
/// game, the app's picture as the tappable install button with an "INSTALL" plate under it, and a
/// close control; Escape closes it as well.
/// </summary>
public static class InterstitialScreen
{
    /// <summary>Above the banners, like the other full-screen ads.</summary>
    public const int CanvasSortOrder = 29500;

    public static CrossPromoInterstitial Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = parent.CreateChild("CrossPromoInterstitial");
        root.AddComponent<Canvas>(c => c.SortOrder = CanvasSortOrder);
        var interstitial = root.AddComponent<CrossPromoInterstitial>();

        var panel = root.CreateChild("InterstitialPanel");
        panel.AddComponent<UiRect>(r => r.Stretch());
        CrossPromoUi.Image(panel, new Color(0f, 0f, 0f, 0.88f));
        panel.AddComponent<UiBackHandler>(b => b.OnBack = interstitial.hideInterstitial);

        var picture = CrossPromoUi.Element(panel, "Picture", UiAnchor.Center, new Vector2(0f, 40f), new Vector2(960f, 540f));
        var image = CrossPromoUi.Image(picture, Color.White);
        image.PreserveAspect = true;
        var install = picture.AddComponent<UiButton>();

        // Below the picture, yet part of its button: a tap on the plate is a tap on the picture.
        var plate = CrossPromoUi.Element(picture, "Install", UiAnchor.Bottom, new Vector2(0f, -52f), new Vector2(280f, 68f));
        var plateImage = CrossPromoUi.Image(plate, Color.FromHex("#2E9E4F"), 36f);
        plateImage.Shadow = UiShadow.Soft;
        CrossPromoUi.Label(plate, "INSTALL", 34f);

        CrossPromoUi.CloseButton(panel, UiAnchor.TopRight, new Vector2(-48f, -48f), 56f, interstitial.hideInterstitial);
        panel.SetActive(false);

        interstitial._interstitialPanel = panel;
        interstitial._installButton = install;
        interstitial._adImage = image;
        return interstitial;
    }
}
