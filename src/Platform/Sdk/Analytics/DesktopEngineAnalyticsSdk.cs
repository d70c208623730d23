using CityFare.Platform.Diagnostics;

namespace CityFare.Platform.Sdk.Analytics;

/// <summary>
/// The engine's analytics service on the desktop. It runs from the engine's start, so every
/// event, the standard game-start event ("game_start") included, is appended to
/// "analytics/engine.jsonl". In debug mode each event is echoed to the log. Its file is the outbox the
/// <see cref="AnalyticsUploader"/> sends from (Flurry's holds the same events once Flurry has started).
/// </summary>
public sealed class DesktopEngineAnalyticsSdk(string dataFolder, PlatformLog log, AnalyticsEnvelope envelope, long rotateBytes = AnalyticsEventFile.RotateBytes)
    : IEngineAnalyticsSdk
{
    public const string ServiceName = "engine";

    public const string GameStartEvent = "game_start";

    private readonly AnalyticsEventFile _file = new(dataFolder, ServiceName, log, envelope, isOutbox: true, rotateBytes);

    public bool DebugMode { get; set; }

    public AnalyticsEventFile File => _file;

    public void GameStart() => CustomEvent(GameStartEvent);

    public void CustomEvent(string eventName)
    {
        if (DebugMode)
        {
            log.Info("Engine analytics: event " + eventName);
        }
        _file.Append(eventName);
    }
}
