using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.Sdk.Ads;

/// <summary>Makes the desktop test networks of an engine.</summary>
public static class DesktopAdNetworks
{
    /// <summary>All four test networks, sharing one set of screens, one dispatcher and one random source.</summary>
    public static AdNetworkSdks Create(GameEngine engine, DesktopAdSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var context = new DesktopAdContext(engine, settings ?? new DesktopAdSettings());
        return new AdNetworkSdks(new DesktopAdMob(context), new DesktopUnityAds(context), new DesktopIronSource(context), new DesktopAppLovin(context));
    }

    /// <summary>Registers the test networks as the engine's ad SDKs (replacing any others).</summary>
    public static AdNetworkSdks Install(GameEngine engine, DesktopAdSettings? settings = null)
    {
        var sdks = Create(engine, settings);
        engine.Services.Set(sdks);
        return sdks;
    }
}
