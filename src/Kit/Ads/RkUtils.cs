using CityFare.Platform.Sdk.Ads;

namespace CityFare.Kit.Ads;

/// <summary>
/// Turns the mediation document's texts into enumeration values, and banner settings into
/// AdMob's size and position. Comparisons are exact and case-sensitive; a null text matches nothing.
/// </summary>
public static class RkUtils
{
    // Order matters only for readability of the table; texts are distinct. "Vungle" is left out on
    // purpose: documents naming it get NONE.
    private static readonly (string Text, AdNetworkName Network)[] NetworkTexts =
    [
        (RkConstants.KEY_Admob, AdNetworkName.ADMOB),
        (RkConstants.KEY_Unity, AdNetworkName.UNITY),
        (RkConstants.KEY_RkAds, AdNetworkName.RKADS),
        (RkConstants.KEY_Applovin, AdNetworkName.APPLOVIN),
        (RkConstants.KEY_Facebook, AdNetworkName.FACEBOOK),
        (RkConstants.KEY_IronSource, AdNetworkName.IRONSOURCE),
        (RkConstants.KEY_Mopub, AdNetworkName.MOPUB),
    ];

    private static readonly (string Text, BannerPosition Position)[] PositionTexts =
    [
        (RkConstants.KEY_BannerPos_TopCentre, BannerPosition.Top),
        (RkConstants.KEY_BannerPos_TopLeft, BannerPosition.TopLeft),
        (RkConstants.KEY_BannerPos_TopRight, BannerPosition.TopRight),
        (RkConstants.KEY_BannerPos_BottomCentre, BannerPosition.Bottom),
        (RkConstants.KEY_BannerPos_BottomLeft, BannerPosition.BottomLeft),
        (RkConstants.KEY_BannerPos_BottomRight, BannerPosition.BottomRight),
    ];

    private static readonly (string Text, PlaceholderName Placement)[] PlacementTexts =
        Enum.GetValues<PlaceholderName>().Where(p => p != PlaceholderName.NONE).Select(p => (p.ToString(), p)).ToArray();

    public static AdNetworkName GetNetworkNameEnumFromString(string? text)
    {
        foreach (var (known, network) in NetworkTexts)
        {
            if (string.Equals(text, known, StringComparison.Ordinal))
            {
                return network;
            }
        }
        return AdNetworkName.NONE;
    }

    public static PlaceholderName GetPlaceholderNameEnumFromString(string? text)
    {
        foreach (var (known, placement) in PlacementTexts)
        {
            if (string.Equals(text, known, StringComparison.Ordinal))
            {
                return placement;
            }
        }
        return PlaceholderName.NONE;
    }

    /// <summary>An unrecognised or absent text gives <see cref="BannerPosition.Top"/>, not NONE.</summary>
    public static BannerPosition GetBannerPositionEnumFromString(string? text)
    {
        foreach (var (known, position) in PositionTexts)
        {
            if (string.Equals(text, known, StringComparison.Ordinal))
            {
                return position;
            }
        }
        return BannerPosition.Top;
    }

    /// <summary>Always <see cref="BannerSize.Banner"/>: documents cannot choose another size.</summary>
#pragma warning disable IDE0060 // The text is part of the conversion's shape even though it is not consulted.
    public static BannerSize GetBannerSizeEnumFromString(string? text) => BannerSize.Banner;
#pragma warning restore IDE0060

    /// <summary>AdMob's predefined size of the same name; null for any other value (a never-assigned 0 included).</summary>
    public static AdMobAdSize? GetAdmobBannerSizeFromRkBannerSize(BannerSize size) => size switch
    {
        BannerSize.Banner => AdMobAdSize.Banner,
        BannerSize.MediumRectangle => AdMobAdSize.MediumRectangle,
        BannerSize.IABBanner => AdMobAdSize.IABBanner,
        BannerSize.Leaderboard => AdMobAdSize.Leaderboard,
        BannerSize.SmartBanner => AdMobAdSize.SmartBanner,
        _ => null,
    };

    /// <summary>AdMob's position of the same number for 0 to 5; anything else (Center, NONE) gives top-right.</summary>
    public static AdMobAdPosition GetAdmobBannerPosFromRkBannerPos(BannerPosition position) =>
        position is >= BannerPosition.Top and <= BannerPosition.BottomRight
            ? (AdMobAdPosition)(int)position
            : AdMobAdPosition.TopRight;
}
