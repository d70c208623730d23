using System.Diagnostics.CodeAnalysis;

namespace CityFare.Kit.Ads;

/// <summary>The per-format mediation: banner, interstitial and rewarded tables. A null list reads as empty.</summary>
[SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "Field names fixed by the mediation model.")]
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "A plain record of the mediation model.")]
public sealed class RkAdType
{
    public RkBannerMediation? _rKBannerMediation;
    public RkInterstitialMediation? _rKInterstitialMediation;
    public RkRewardedMediation? _rKRewardedMediation;
}

/// <summary>The banner: one position, one size, networks in order of preference (only the first is used).</summary>
[SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "Field names fixed by the mediation model.")]
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "A plain record of the mediation model.")]
public sealed class RkBannerMediation
{
    public bool _isEnabled;
    public BannerPosition _position;
    public BannerSize _size;
    public AdNetworkName[]? _adNetworkName;
}

/// <summary>The interstitial placements, in document order, and the optional pacing across all of them.</summary>
[SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "Field names fixed by the mediation model.")]
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "A plain record of the mediation model.")]
public sealed class RkInterstitialMediation
{
    public PlaceHolder[]? _placeHolder;

    /// <summary>Least scaled seconds between two interstitials on any placement; null (no pacing) when the document sets none.</summary>
    public double? _pacingSeconds;
}

/// <summary>The rewarded placements, in document order.</summary>
[SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "Field names fixed by the mediation model.")]
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "A plain record of the mediation model.")]
public sealed class RkRewardedMediation
{
    public PlaceHolder[]? _placeHolder;
}

/// <summary>One placement point and the networks to try there, in order; unrecognised names stay as NONE.</summary>
[SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "Field names fixed by the mediation model.")]
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "A plain record of the mediation model.")]
public sealed class PlaceHolder
{
    public PlaceholderName _placeholderName;
    public AdNetworkName[]? _adNetworkName;
}
