using CityFare.Platform.Storage;

namespace CityFare.App.Logging;

/// <summary>
/// Where a run's log file goes: a new file in the data folder's <c>logs/</c>, or in the system's temporary
/// folder when the data folder cannot hold one. One file per run; the newest <see cref="KeptRuns"/> are kept.
/// </summary>
public static class LogFiles
{
    public const string FolderName = "logs";
    public const int KeptRuns = 5;
    private const string Prefix = "cityfare-";
    private const string Extension = ".log";

    /// <summary>The folder that takes the log when the data folder cannot.</summary>
    public static string TemporaryFolder => Path.Combine(Path.GetTempPath(), DataFolder.AppFolderName, FolderName);

    /// <summary>Creates this run's file in <paramref name="dataFolder"/>'s logs, else in the temporary folder; null when neither can hold one.</summary>
    public static string? CreateForRun(string? dataFolder, DateTime utcNow)
    {
        var name = $"{Prefix}{utcNow:yyyyMMdd'-'HHmmss'-'fff}-{Environment.ProcessId}{Extension}";
        foreach (var folder in new[] { dataFolder is null ? null : Path.Combine(dataFolder, FolderName), TemporaryFolder })
        {
            if (folder is not null && TryCreate(folder, name) is { } path)
            {
                Prune(folder);
                return path;
            }
        }
        return null;
    }

    /// <summary>The run files in <paramref name="folder"/>, oldest first (the names start with the run's time).</summary>
    public static IReadOnlyList<string> Runs(string folder) =>
        Directory.Exists(folder)
            ? [.. Directory.EnumerateFiles(folder, Prefix + "*" + Extension).Order(StringComparer.Ordinal)]
            : [];

    private static string? TryCreate(string folder, string name)
    {
        try
        {
            DataFolder.Ensure(folder);
            var path = Path.Combine(folder, name);
            using (new FileStream(path, DataFolder.PrivateWrite()))
            {
            }
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static void Prune(string folder)
    {
        var runs = Runs(folder);
        foreach (var old in runs.Take(Math.Max(0, runs.Count - KeptRuns)))
        {
            try
            {
                File.Delete(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another run still holds it open (Windows); it goes next time.
            }
        }
    }
}
