using CityFare.Platform.Sdk.Analytics;

namespace CityFare.Support.Fakes;

/// <summary>Analytics SDK fakes that remember every call, in order.</summary>
public sealed class RecordingFlurry : IFlurrySdk
{
    public List<FlurryStartOptions> Starts { get; } = [];

    public List<string> Events { get; } = [];

    public void Start(FlurryStartOptions options) => Starts.Add(options);

    public void LogEvent(string eventName) => Events.Add(eventName);
}

public sealed class RecordingEngineAnalytics : IEngineAnalyticsSdk
{
    public const string GameStartCall = "<game start>";

    private bool _debugMode;

    /// <summary>Custom events, with <see cref="GameStartCall"/> where the standard game-start event was sent.</summary>
    public List<string> Events { get; } = [];

    /// <summary>Every value the debug mode was set to.</summary>
    public List<bool> DebugModeSets { get; } = [];

    public bool DebugMode
    {
        get => _debugMode;
        set
        {
            _debugMode = value;
            DebugModeSets.Add(value);
        }
    }

    public void GameStart() => Events.Add(GameStartCall);

    public void CustomEvent(string eventName) => Events.Add(eventName);
}
