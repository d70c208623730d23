using System.Net;
using System.Text.Json;

namespace CityFare.Release;

/// <summary>
/// A release must point players at a real kit server, and at a real analytics collector when it names one. The
/// game accepts plain HTTP and loopback addresses for development, but a player's machine has no server on it:
/// every start would try it (and every upload would wait for it) and nothing would tell the maker why.
/// </summary>
internal static class KitServerCheck
{
    /// <summary>Why the settings file's "KitServerUrl" or "AnalyticsCollectorUrl" cannot go to players, or null when they can.</summary>
    public static string? Problem(string settingsPath)
    {
        string? kitServer;
        string? collector;
        try
        {
            using var settings = JsonDocument.Parse(File.ReadAllText(settingsPath), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            kitServer = Text(settings.RootElement, "KitServerUrl");
            collector = Text(settings.RootElement, "AnalyticsCollectorUrl");
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            return $"{settingsPath} cannot be read: {e.Message}";
        }
        if (kitServer is null)
        {
            return $"{settingsPath} sets no \"KitServerUrl\", so the game would use its loopback default";
        }
        return UrlProblem("KitServerUrl", kitServer, settingsPath)
            ?? (collector is null ? null : UrlProblem("AnalyticsCollectorUrl", collector, settingsPath));
    }

    private static string? Text(JsonElement root, string key) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;

    private static string? UrlProblem(string key, string url, string settingsPath)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return $"\"{key}\" {url} in {settingsPath} is not an absolute URL";
        }
        if (uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address)))
        {
            return $"\"{key}\" {url} in {settingsPath} is this machine's loopback address: on a player's machine no server is there";
        }
        if (uri.Scheme != Uri.UriSchemeHttps)
        {
            return $"\"{key}\" {url} in {settingsPath} is not HTTPS: the game refuses plain HTTP to another machine";
        }
        return null;
    }
}
