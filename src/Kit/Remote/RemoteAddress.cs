using CityFare.Platform.Addresses;

namespace CityFare.Kit.Remote;

/// <summary>
/// The checks an address must pass before the kit asks the network for it, worded for the kit's
/// log: the platform's <see cref="PackageName"/> form for the app identifier that names the
/// document, and its <see cref="KitServerUrl"/> rule for the server. Each returns why it refused, or null.
/// </summary>
public static class RemoteAddress
{
    public static string? CheckAppIdentifier(string? appIdentifier) =>
        PackageName.IsValid(appIdentifier)
            ? null
            : $"App identifier \"{appIdentifier}\" refused: it must be a package name, {PackageName.FormText}";

    /// <summary>The address appears in log lines, so a refusal shows it with any user name and password masked.</summary>
    public static string? CheckServerUrl(string? url) =>
        KitServerUrl.Problem(url) is { } problem
            ? $"Kit server address \"{KitServerUrl.Masked(url)}\" refused: it {problem}"
            : null;
}
