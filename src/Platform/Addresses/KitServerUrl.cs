using System.Net;

namespace CityFare.Platform.Addresses;

/// <summary>
/// The one rule for the kit server's address, checked by the app's options and by the kit before
/// it fetches: absolute, without credentials, a query or a fragment, and HTTPS unless the server
/// is on this machine (127.0.0.0/8, localhost, [::1]).
/// </summary>
public static class KitServerUrl
{
    /// <summary>Why <paramref name="url"/> is refused, as a phrase after the address ("is not an absolute URL"); null when allowed.</summary>
    public static string? Problem(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
        {
            return "is not an absolute URL";
        }
        if (uri.UserInfo.Length > 0)
        {
            return "must not carry credentials (a user name or password)";
        }
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            return "must not carry a query or a fragment";
        }
        if (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && IsThisMachine(uri)))
        {
            return null;
        }
        return "must use https unless it is on this machine (127.0.0.0/8, localhost, [::1])";
    }

    /// <summary><paramref name="url"/> with any user name and password replaced by "***", for messages.</summary>
    public static string Masked(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.UserInfo.Length > 0
            ? url!.Replace(uri.UserInfo + "@", "***@", StringComparison.Ordinal)
            : url ?? string.Empty;

    private static bool IsThisMachine(Uri uri) =>
        uri.IsLoopback && (uri.Host == "localhost" || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip)));
}
