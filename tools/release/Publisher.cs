using System.Diagnostics;

namespace CityFare.Release;

/// <summary>Runs <c>dotnet publish</c> of the game for one platform: self-contained, so players need no .NET.</summary>
internal static class Publisher
{
    /// <summary>
    /// How the game is published, measured on linux-x64 (docs/PERFORMANCE.md, "Release builds"):
    /// ReadyToRun halves the time to the first frame; trimming the framework's own assemblies
    /// (the game, the kit and the libraries stay whole) halves the archives. Reflection-based JSON
    /// stays on because the kit quotes texts for its log with it.
    /// </summary>
    public static IReadOnlyList<string> Properties { get; } =
    [
        "PublishReadyToRun=true",
        "PublishTrimmed=true",
        "TrimMode=partial",
        "JsonSerializerIsReflectionEnabledByDefault=true",
        "SuppressTrimAnalysisWarnings=true",
        "DebugType=none",
        "SatelliteResourceLanguages=en",
    ];

    public static void Publish(string repository, ReleaseTarget target, string outputFolder, TextWriter log)
    {
        if (Directory.Exists(outputFolder))
        {
            Directory.Delete(outputFolder, recursive: true);
        }
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        foreach (var argument in new[] { "publish", Path.Combine(repository, "src", "App", "App.csproj"), "-c", "Release", "-r", target.RuntimeIdentifier, "--self-contained", "-o", outputFolder, "-nologo", "-v", "quiet" })
        {
            start.ArgumentList.Add(argument);
        }
        foreach (var property in Properties)
        {
            start.ArgumentList.Add("-p:" + property);
        }
        log.WriteLine($"Publishing {target.RuntimeIdentifier} ...");
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started.");
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"dotnet publish for {target.RuntimeIdentifier} failed with exit code {process.ExitCode}.");
        }
    }
}
