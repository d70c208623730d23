using System.Text.Json;
using CityFare.Kit.Analytics;
using CityFare.Platform.Addresses;
using CityFare.Platform.Engine;

namespace CityFare.Kit.CrossPromo;

/// <summary>
/// Opens promoted apps' store pages through the platform's URL opener, and only what the
/// platform's <see cref="UrlOpenPolicy"/> allows; anything else is refused with a kit log line,
/// so a bad link never reaches the system's URL handlers.
/// </summary>
public static class StoreLink
{
    /// <summary>The platform's one URL-opening policy: what the desktop would open, the kit asks for.</summary>
    public static bool IsAllowed(string? url) => UrlOpenPolicy.IsAllowed(url);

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
