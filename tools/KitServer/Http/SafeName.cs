namespace CityFare.KitServer.Http;

/// <summary>
/// The names a request may put into a file path: app identifiers are package names, so letters, digits,
/// "_", "-" and inner dots are enough. Everything else (dot segments, slashes, backslashes, percent escapes,
/// drive letters, control characters) is refused before any path is built.
/// </summary>
internal static class SafeName
{
    private const int MaxLength = 200;

    public static bool IsValid(string name) =>
        name.Length is > 0 and <= MaxLength
        && (char.IsAsciiLetterOrDigit(name[0]) || name[0] == '_')
        && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');
}
