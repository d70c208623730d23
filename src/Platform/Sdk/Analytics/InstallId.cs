using System.Text;
using CityFare.Platform.Diagnostics;

namespace CityFare.Platform.Sdk.Analytics;

/// <summary>
/// The install id: a random UUID made at the first launch and kept in "analytics/install-id", apart from the
/// stored preferences, so a damaged or salvaged preferences file never changes it. Only a reset of progress
/// (<see cref="Renew"/>) or deleting the file makes a new one. It names an install, not a person.
/// </summary>
public static class InstallId
{
    public const string FileName = "install-id";

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, AnalyticsEventFile.FolderName, FileName);

    /// <summary>The kept id; a missing or unreadable file gets a new one, written before it is returned.</summary>
    public static string ReadOrCreate(string dataFolder, PlatformLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var path = PathIn(dataFolder);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (Guid.TryParseExact(text, "D", out var kept))
                {
                    return kept.ToString("D");
                }
                log.Error($"Analytics: {path} does not hold an install id; a new one is made.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Analytics: {path} cannot be read ({ex.Message}); a new install id is made.");
        }
        return Renew(dataFolder, log);
    }

    /// <summary>Makes and keeps a new id (a reset of progress starts a new install). One that cannot be kept still serves this run.</summary>
    public static string Renew(string dataFolder, PlatformLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var id = Guid.NewGuid().ToString("D");
        var path = PathIn(dataFolder);
        try
        {
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(id + "\n"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Analytics: the install id cannot be kept in {path}: {ex.Message}");
        }
        return id;
    }
}
