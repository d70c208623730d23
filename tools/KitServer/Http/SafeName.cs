namespace CityFare.KitServer.Http;

/// <summary>
/// A segment of the server's base path (such as "kit" in "/kit/"): letters, digits, "_", "-" and
/// inner dots. App identifiers in requests follow the platform's package-name form instead.
/// </summary>
internal static class SafeName
{
    private const int MaxLength = 200;

    public static bool IsValid(string name) =>
        name.Length is > 0 and <= MaxLength
        && (char.IsAsciiLetterOrDigit(name[0]) || name[0] == '_')
        && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');
}
