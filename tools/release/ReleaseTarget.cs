namespace CityFare.Release;

/// <summary>The desktop families a release is laid out for; each has its own archive layout.</summary>
internal enum DesktopFamily
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>One platform of a release: the runtime identifier to publish for and how its archive looks.</summary>
internal sealed record ReleaseTarget(string RuntimeIdentifier, DesktopFamily Family)
{
    /// <summary>The name the published app host of the game has.</summary>
    public const string PublishedExecutable = "CityFare.App";

    /// <summary>What players start; the app host finds the game's assembly by the path written into it, not by its own name.</summary>
    public const string PlayerExecutable = "CityFare";

    public static IReadOnlyList<ReleaseTarget> All { get; } =
    [
        new("linux-x64", DesktopFamily.Linux),
        new("win-x64", DesktopFamily.Windows),
        new("osx-x64", DesktopFamily.MacOS),
        new("osx-arm64", DesktopFamily.MacOS),
    ];

    public string ExecutableSuffix => Family == DesktopFamily.Windows ? ".exe" : "";

    /// <summary>Zip is what Windows opens by itself; tar.gz keeps the executable bits Linux and macOS need.</summary>
    public string ArchiveExtension => Family == DesktopFamily.Windows ? ".zip" : ".tar.gz";

    public string FolderName(string version) => $"CityFare-{version}-{RuntimeIdentifier}";

    public static ReleaseTarget? Find(string runtimeIdentifier) =>
        All.FirstOrDefault(t => string.Equals(t.RuntimeIdentifier, runtimeIdentifier, StringComparison.Ordinal));
}
