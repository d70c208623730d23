using CityFare.Platform.Engine;

namespace CityFare.Kit.Analytics;

/// <summary>
/// How an app uploads its analytics events, installed on its engine before the first scene: the collector used
/// when the analytics document names none ("CollectorURL"), and the uploader's waits.
/// </summary>
public sealed record AnalyticsUploadSettings
{
    public static readonly AnalyticsUploadSettings Defaults = new();

    /// <summary>The collector's base URL (the app identifier is added to it); null uploads nothing unless the document names one.</summary>
    public string? CollectorUrl { get; init; }

    public TimeSpan PollInterval { get; init; } = TimeSpan.FromSeconds(30);

    public TimeSpan FirstRetry { get; init; } = TimeSpan.FromSeconds(5);

    public TimeSpan LongestRetry { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>How long quitting waits for a last try to send the run's latest events.</summary>
    public TimeSpan FinalRound { get; init; } = TimeSpan.FromSeconds(2);

    public static AnalyticsUploadSettings For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get<AnalyticsUploadSettings>() ?? Defaults;
    }

    public static void Install(Engine engine, AnalyticsUploadSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        engine.Services.Set(settings);
    }
}
