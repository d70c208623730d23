using System.Text.Json;
using CityFare.Kit.Core;
using CityFare.Kit.Remote;
using CityFare.Platform.Engine;

namespace CityFare.Kit.CrossPromo;

/// <summary>
/// Opens promoted apps' store pages through the platform's URL opener, and only web pages
/// (http, https) or the store's own details scheme followed by a package name; anything else
/// is refused with a kit log line, so a bad link never reaches the system's URL handlers.
/// </summary>
public static class StoreLink
{
    public const string StoreScheme = "market://details?id=";

    /// <summary>True for dot-separated segments of letters, digits and underscores (e.g. com.example.game).</summary>
    public static bool IsPackageName(string? identifier) => RemoteAddress.CheckAppIdentifier(identifier) is null;

    public static bool IsAllowed(string? url)
    {
        if (url is null)
        {
            return false;
        }
        if (url.StartsWith(StoreScheme, StringComparison.Ordinal))
        {
            return IsPackageName(url[StoreScheme.Length..]);
        }
        return Uri.TryCreate(url, UriKind.Absolute, out var address)
            && (address.Scheme == Uri.UriSchemeHttps || address.Scheme == Uri.UriSchemeHttp);
    }

    /// <summary>Opens <paramref name="url"/> on behalf of <paramref name="source"/>; false when it was refused here or by the platform.</summary>
    public static bool Open(Component source, string? url)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!IsAllowed(url))
        {
            RkLogsManager.instance.DebugLogError(source, "Store link refused: " + Quoted(url));
            return false;
        }
        if (!source.Engine.Host.OpenUrl(url!))
        {
            RkLogsManager.instance.DebugLogError(source, "Store link not opened: " + Quoted(url));
            return false;
        }
        return true;
    }

    /// <summary>Text from outside written as a JSON string, so control characters cannot break a log line.</summary>
    public static string Quoted(string? text) => JsonSerializer.Serialize(text);
}
