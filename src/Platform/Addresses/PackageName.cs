using System.Text.RegularExpressions;

namespace CityFare.Platform.Addresses;

/// <summary>
/// The one form of an app identifier (a package name), for the app's own identifier, promoted
/// apps, store links and the kit server's file names alike: two or more dot-separated parts of
/// ASCII letters, digits and underscores, each starting with a letter, at most 255 characters.
/// Nothing else can go into a path or a query, so an identifier never climbs out of its folder.
/// </summary>
public static partial class PackageName
{
    public const int MaxLength = 255;

    /// <summary>What a refusal says the form is.</summary>
    public const string FormText = "dot-separated parts of letters, digits and underscores, each starting with a letter (e.g. com.example.game)";

    public static bool IsValid(string? identifier) => identifier is { Length: > 0 and <= MaxLength } && Pattern().IsMatch(identifier);

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+\z", RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 100)]
    private static partial Regex Pattern();
}
