namespace CityFare.Platform.Addresses;

/// <summary>
/// The one policy for "open this URL", applied by the kit before it asks and by the desktop
/// host before it opens: web pages over http and https as given, and store links
/// "market://details?id=" + a package name, which open the store's web page. Everything else is
/// refused with the reason.
/// </summary>
public static class UrlOpenPolicy
{
    public const string StoreLinkPrefix = "market://details?id=";

    public const string StoreWebPrefix = "https://play.google.com/store/apps/details?id=";

    public const int MaxLength = 2048;

    /// <summary>True when <paramref name="url"/> may be opened; <paramref name="target"/> is the page to open.</summary>
    public static bool TryResolve(string? url, out string target, out string reason)
    {
        target = "";
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "the address is empty";
            return false;
        }
        if (url.Length > MaxLength || url.Any(char.IsControl) || url.Contains(' ', StringComparison.Ordinal))
        {
            reason = "the address holds spaces or control characters or is too long";
            return false;
        }
        if (url.StartsWith(StoreLinkPrefix, StringComparison.Ordinal))
        {
            var identifier = url[StoreLinkPrefix.Length..];
            if (!PackageName.IsValid(identifier))
            {
                reason = "the store link does not name an app identifier";
                return false;
            }
            target = StoreWebPrefix + identifier;
            reason = "";
            return true;
        }
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(uri.Host) && string.IsNullOrEmpty(uri.UserInfo))
        {
            target = url;
            reason = "";
            return true;
        }
        reason = "only http, https and store links are opened";
        return false;
    }

    public static bool IsAllowed(string? url) => TryResolve(url, out _, out _);
}
