using System.Net;
using System.Text.RegularExpressions;

namespace CityFare.Kit.Remote;

/// <summary>
/// The checks an address must pass before the kit asks the network for it: the app identifier
/// that names the document must have the package-name form, and the server must be reached over
/// HTTPS unless it is on this machine. Each check returns why it refused, or null.
/// </summary>
public static partial class RemoteAddress
{
    /// <summary>
    /// Dot-separated segments of letters, digits and underscores; only that goes into the path, so
    /// an identifier can never climb out of its folder or add a query.
    /// </summary>
    public static string? CheckAppIdentifier(string? appIdentifier)
    {
        if (appIdentifier is not null && PackageName().IsMatch(appIdentifier))
        {
            return null;
        }
        return $"App identifier \"{appIdentifier}\" refused: it must be a package name, dot-separated segments of letters, digits and underscores (e.g. com.example.game)";
    }

    /// <summary>
    /// An absolute https address, or http to a loopback host (the local kit server), without a user
    /// name or password: the address appears in log lines, so a refusal shows it with those masked.
    /// </summary>
    public static string? CheckServerUrl(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? address))
        {
            return $"Kit server address \"{url}\" refused: it is not an absolute URL";
        }
        if (address.UserInfo.Length > 0)
        {
            return $"Kit server address \"{url!.Replace(address.UserInfo + "@", "***@", StringComparison.Ordinal)}\" refused: it must not carry a user name or password";
        }
        if (address.Scheme == Uri.UriSchemeHttps)
        {
            return null;
        }
        if (address.Scheme == Uri.UriSchemeHttp && IsLoopback(address))
        {
            return null;
        }
        return $"Kit server address \"{url}\" refused: it must use https (plain http only to a loopback address)";
    }

    private static bool IsLoopback(Uri address) =>
        address.IsLoopback || (IPAddress.TryParse(address.DnsSafeHost, out IPAddress? ip) && IPAddress.IsLoopback(ip));

    [GeneratedRegex(@"^[A-Za-z0-9_]+(\.[A-Za-z0-9_]+)*\z", RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 100)]
    private static partial Regex PackageName();
}
