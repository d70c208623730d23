namespace CityFare.Kit.Ads;

/// <summary>An ad network that can serve a placement. Numbers are stable: documents and logs name them.</summary>
public enum AdNetworkName
{
    NONE = -1,
    ADMOB = 0,
    UNITY = 1,

    /// <summary>The kit's own cross-promotion interstitial.</summary>
    RKADS = 2,
    APPLOVIN = 3,
    FACEBOOK = 4,
    IRONSOURCE = 5,
    VUNGLE = 6,
    MOPUB = 7,
}
