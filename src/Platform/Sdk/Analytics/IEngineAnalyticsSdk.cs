namespace CityFare.Platform.Sdk.Analytics;

/// <summary>The engine's own analytics service as the kit calls it.</summary>
public interface IEngineAnalyticsSdk
{
    /// <summary>When on, the service echoes what it sends to the log.</summary>
    bool DebugMode { get; set; }

    /// <summary>The service's standard game-start event.</summary>
    void GameStart();

    /// <summary>A custom event by name, without parameters.</summary>
    void CustomEvent(string eventName);
}
