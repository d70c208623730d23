using CityFare.Platform.Engine;

namespace CityFare.Kit.Ads;

/// <summary>The promotional interstitial as the ads manager uses it (network RKADS).</summary>
public interface ICrossPromoInterstitial
{
    bool isLoaded();

    void showInterstitial();
}

/// <summary>
/// Where the promotional interstitial meets the ads manager. The interstitial registers itself
/// in <see cref="Instance"/> and raises its loaded, opening and closed notifications here; the
/// notifications are class-level, so they can be subscribed to before any interstitial exists.
/// An absent or destroyed interstitial counts as not loaded.
/// </summary>
public static class CrossPromoInterstitialLink
{
    private static ICrossPromoInterstitial? _instance;

    public static event Action<string>? AdLoaded;

    public static event Action<string>? AdOpening;

    public static event Action<string>? AdClosed;

    /// <summary>The registered interstitial, or null when none is registered or its component is gone.</summary>
    public static ICrossPromoInterstitial? Instance
    {
        get => _instance is Component c && !Component.Alive(c) ? null : _instance;
        set => _instance = value;
    }

    public static void RaiseAdLoaded(string type) => AdLoaded?.Invoke(type);

    public static void RaiseAdOpening(string type) => AdOpening?.Invoke(type);

    public static void RaiseAdClosed(string type) => AdClosed?.Invoke(type);
}
