using System.Reflection;
using System.Runtime.InteropServices;
using CityFare.Platform.Diagnostics;

namespace CityFare.Platform.Sdk.Analytics;

/// <summary>
/// What every event line carries besides its name: the install id, the app identifier, the game's version and
/// the platform ("linux-x64", "win-x64", "osx-arm64", ...). The event's own id is made per line.
/// </summary>
public sealed record AnalyticsEnvelope(string Install, string App, string Version, string Platform)
{
    /// <summary>The version stamped on the build (one version for every assembly of a release).</summary>
    public static string BuildVersion { get; } =
        typeof(AnalyticsEnvelope).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AnalyticsEnvelope).Assembly.GetName().Version?.ToString(3)
        ?? "unknown";

    /// <summary>The operating system and processor of this process, named as .NET names runtime targets.</summary>
    public static string CurrentPlatform { get; } =
        (OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : OperatingSystem.IsLinux() ? "linux" : "other")
        + "-" + RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();

    /// <summary>The envelope of an app run on <paramref name="dataFolder"/>, with its kept (or new) install id.</summary>
    public static AnalyticsEnvelope For(string dataFolder, string app, PlatformLog log) =>
        new(InstallId.ReadOrCreate(dataFolder, log), app, BuildVersion, CurrentPlatform);
}
