using System.Text.RegularExpressions;

namespace CityFare.Platform.Desktop.Hosting;

/// <summary>The app identifier form: dot-separated parts of letters, digits and underscores, each starting with a letter.</summary>
public static partial class PackageName
{
    public static bool IsValid(string? identifier) => identifier is { Length: > 0 and <= 255 } && Pattern().IsMatch(identifier);

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+\z", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
