using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;
using CityFare.Platform.UI;

namespace CityFare.Kit.Ads;

/// <summary>
/// The small "Ad loading…" badge the ads manager shows for the three seconds before an AdMob
/// interstitial. It takes no pointer, so whatever lies under it (a pause dialog whose time is
/// frozen while the badge waits) stays usable.
/// </summary>
public static class AdLoadingBadge
{
    public const string Text = "Ad loading…";

    /// <summary>Drawn above the game's canvases and below the ad networks' own screens.</summary>
    public const int SortOrder = 20000;

    /// <summary>
    /// Builds the badge, inactive, under <paramref name="parent"/> (the "AdsManager" object, so it
    /// survives scene changes with it) and returns its object for <see cref="RkAdsManager._adLoadingImg"/>.
    /// </summary>
    public static SceneObject Create(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = parent.CreateChild("AdLoadingBadge");
        root.AddComponent<Canvas>(c => c.SortOrder = SortOrder);

        var badge = root.CreateChild("Badge");
        badge.AddComponent<UiRect>(r =>
        {
            r.SetAnchor(UiAnchor.Top, new Vector2(230f, 52f));
            r.Pivot = UiAnchor.Top;
            r.AnchoredPosition = new Vector2(0f, -24f);
        });
        badge.AddComponent<UiImage>(i =>
        {
            i.Color = new Color(0.08f, 0.09f, 0.12f, 0.88f);
            i.CornerRadius = 26f;
            i.Shadow = UiShadow.Soft;
            i.RaycastTarget = false;
        });

        var label = badge.CreateChild("Label");
        label.AddComponent<UiRect>(r => r.Stretch(6f));
        label.AddComponent<UiText>(t =>
        {
            t.Text = Text;
            t.FontSize = 26f;
            t.Bold = true;
            t.Color = Color.White;
            t.RaycastTarget = false;
        });

        root.SetActive(false);
        return root;
    }
}
