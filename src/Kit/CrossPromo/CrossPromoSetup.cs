using CityFare.Kit.Remote;
using CityFare.Platform.Engine;

namespace CityFare.Kit.CrossPromo;

/// <summary>
/// The cross-promotion objects of the first scene: the icon panel, the promotional interstitial
/// and the server client, each of which keeps its object through every scene change.
/// </summary>
public sealed record CrossPromoSetup(CrossPromotionServerController Server, CrossPromoClientController Icons, CrossPromoInterstitial Interstitial)
{
    /// <summary>
    /// Builds them below <paramref name="parent"/> (a new root object "CrossPromo" when null).
    /// The server client takes its address from the engine's kit server settings;
    /// <paramref name="server"/> configures it further before its first fetch. The client
    /// sits on the icon panel's object after the panel's controller, so when the first scene is
    /// loaded again the second panel removes its own client with itself before it fetches.
    /// </summary>
    public static CrossPromoSetup Build(Engine engine, SceneObject? parent = null, Action<CrossPromotionServerController>? server = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = parent ?? engine.CreateObject("CrossPromo");
        var icons = IconPanelScreen.Build(root);
        var interstitial = InterstitialScreen.Build(root);
        var folderUrl = KitServerSettings.For(engine).FolderUrl(CrossPromotionServerController.FolderName);
        var client = icons.SceneObject.AddComponent<CrossPromotionServerController>(c =>
        {
            c.baseURL = folderUrl;
            server?.Invoke(c);
        });
        return new CrossPromoSetup(client, icons, interstitial);
    }
}
