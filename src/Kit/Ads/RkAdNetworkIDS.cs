
namespace CityFare.Kit.Ads;

/// <summary>Every ad network's identifiers for this app. An identifier is empty when null or "".</summary>
public sealed class RkAdNetworkIDS
{
    public string? _admobAppID;
    public string? _admobBannerID;
    public string? _admobInterstitialID;
    public string? _admobRewardedID;
    public string? _unityAppID;
    public string? _fbBannerID;
    public string? _fbInterID;
    public string? _fbRewardedID;

    /// <summary>IronSource app key.</summary>
    public string? _ISAPPID;
    public string? _AppLovinSDKKey;

    /// <summary>Never read from a document.</summary>
    public string? _VungleAppID;
    public string? _MopubBannerID;
    public string? _MopubInterstitialID;
    public string? _MopubRewardedID;
}
