using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.Sdk.Analytics;

/// <summary>
/// The analytics SDKs of one engine, kept in its services. Tests register fakes; an engine
/// without any gets the desktop services, which write into its data folder.
/// </summary>
public sealed class AnalyticsSdks(IFlurrySdk flurry, IEngineAnalyticsSdk engineAnalytics)
{
    public IFlurrySdk Flurry { get; } = flurry;

    public IEngineAnalyticsSdk EngineAnalytics { get; } = engineAnalytics;

    /// <summary>The engine's registered SDKs, or the desktop services made and registered now.</summary>
    public static AnalyticsSdks For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrAdd(() =>
        {
            var envelope = AnalyticsEnvelope.For(engine.DataFolder, engine.AppIdentifier, engine.Log);
            return new AnalyticsSdks(
                new DesktopFlurrySdk(engine.DataFolder, engine.Log, envelope),
                new DesktopEngineAnalyticsSdk(engine.DataFolder, engine.Log, envelope));
        });
    }
}
