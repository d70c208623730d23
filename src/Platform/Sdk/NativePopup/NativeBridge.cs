using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.Sdk.NativePopup;

/// <summary>The native bridge of one engine, kept in its services.</summary>
public static class NativeBridge
{
    /// <summary>The engine's registered bridge, or the desktop stand-in made and registered now.</summary>
    public static INativeBridge For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrAdd<INativeBridge>(() => new DesktopNativeBridge(engine));
    }
}
