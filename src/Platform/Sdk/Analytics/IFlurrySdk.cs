namespace CityFare.Platform.Sdk.Analytics;

/// <summary>Log levels of the Flurry SDK, numbered as the SDK numbers them.</summary>
public enum FlurryLogLevel
{
    Verbose = 2,
    Debug = 3,
    Info = 4,
    Warn = 5,
    Error = 6,
    Assert = 7,
}

/// <summary>How Flurry is started: the app's API key and the SDK's own reporting options.</summary>
public sealed record FlurryStartOptions(string ApiKey, bool CrashReporting, bool LogEnabled, FlurryLogLevel LogLevel);

/// <summary>The Flurry analytics SDK as the kit calls it.</summary>
public interface IFlurrySdk
{
    /// <summary>Starts the session; events logged before it are the SDK's to keep or drop.</summary>
    void Start(FlurryStartOptions options);

    /// <summary>Logs an event by name, without parameters.</summary>
    void LogEvent(string eventName);
}
