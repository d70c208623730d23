using System.Net;
using System.Text.Json;

namespace CityFare.Release;

/// <summary>
/// A release must point players at a real kit server. The game accepts plain HTTP and loopback addresses for
/// development, but a player's machine has no kit server on it: every start would try it and fall back to the
/// packaged documents, and nothing would tell the maker why.
/// </summary>
internal static class KitServerCheck
{
    /// <summary>Why the settings file's "KitServerUrl" cannot go to players, or null when it can.</summary>
    public static string? Problem(string settingsPath)
    {
        string? url;
        try
        {
            using var settings = JsonDocument.Parse(File.ReadAllText(settingsPath), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            url = settings.RootElement.ValueKind == JsonValueKind.Object && settings.RootElement.TryGetProperty("KitServerUrl", out var value) && value.ValueKind == JsonValueKind.String
                ? value.GetString()
                : null;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            return $"{settingsPath} cannot be read: {e.Message}";
        }
        if (url is null)
        {
            return $"{settingsPath} sets no \"KitServerUrl\", so the game would use its loopback default";
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return $"\"KitServerUrl\" {url} in {settingsPath} is not an absolute URL";
        }
        if (uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address)))
        {
            return $"\"KitServerUrl\" {url} in {settingsPath} is this machine's loopback address: on a player's machine no kit server is there";
        }
        if (uri.Scheme != Uri.UriSchemeHttps)
        {
            return $"\"KitServerUrl\" {url} in {settingsPath} is not HTTPS: the game refuses plain HTTP to another machine";
        }
        return null;
    }
}
