using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.Sdk.Ads;

/// <summary>
/// The ad network SDKs of one engine, kept in its services. The desktop host registers the
/// desktop test networks; tests register scriptable fakes.
/// </summary>
public sealed class AdNetworkSdks(IAdMobSdk adMob, IUnityAdsSdk unityAds, IIronSourceSdk ironSource, IAppLovinSdk appLovin)
{
    public IAdMobSdk AdMob { get; } = adMob;

    public IUnityAdsSdk UnityAds { get; } = unityAds;

    public IIronSourceSdk IronSource { get; } = ironSource;

    public IAppLovinSdk AppLovin { get; } = appLovin;

    /// <summary>The engine's registered SDKs, or the desktop test networks made and registered now.</summary>
    public static AdNetworkSdks For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrAdd(() => DesktopAdNetworks.Create(engine));
    }
}
