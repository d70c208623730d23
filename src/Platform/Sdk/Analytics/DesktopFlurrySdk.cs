using System.Globalization;
using CityFare.Platform.Diagnostics;

namespace CityFare.Platform.Sdk.Analytics;

/// <summary>
/// Flurry on the desktop: after <see cref="Start"/> every event is appended to
/// "analytics/flurry.jsonl". Like the phone SDK without a session, it drops events logged
/// before the start. With logging enabled it echoes the start and each event to the log.
/// </summary>
public sealed class DesktopFlurrySdk(string dataFolder, PlatformLog log, AnalyticsEnvelope envelope) : IFlurrySdk
{
    public const string ServiceName = "flurry";

    private readonly AnalyticsEventFile _file = new(dataFolder, ServiceName, log, envelope);

    /// <summary>The options of the running session; null before the start.</summary>
    public FlurryStartOptions? Session { get; private set; }

    public AnalyticsEventFile File => _file;

    public void Start(FlurryStartOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Session = options;
        if (options.LogEnabled)
        {
            log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Flurry: session started, API key {options.ApiKey}, crash reporting {(options.CrashReporting ? "on" : "off")}, log level {(int)options.LogLevel}"));
        }
    }

    public void LogEvent(string eventName)
    {
        if (Session is null)
        {
            return;
        }
        if (Session.LogEnabled)
        {
            log.Info("Flurry: event " + eventName);
        }
        _file.Append(eventName);
    }
}
