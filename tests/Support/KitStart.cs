using CityFare.Kit.Remote;
using CityFare.Platform.Engine;

namespace CityFare.Support;

/// <summary>
/// The kit's start-up on a headless engine, as the app's composition does it, pointed at a kit server. Every rig
/// and bench starts the kit here, so a change of how the kit learns its server is made in one place.
/// </summary>
public static class KitStart
{
    /// <summary>An address that is refused without touching the network: the kit then works from its packaged documents.</summary>
    public const string RefusedServer = "http://kit.invalid/";

    /// <summary>The kit's folders on the server, as <see cref="KitServerSettings.FolderBaseUrls"/> names them.</summary>
    public static readonly string[] Folders = ["AdsMediation", "RkAnalytics", "CrossPromotion"];

    /// <summary>
    /// Installs the kit on <paramref name="engine"/> (packaged documents, settings checked) with the kit server at
    /// <paramref name="baseUrl"/> and the fetch bound <paramref name="fetchBound"/> (the kit's default when null).
    /// <paramref name="folderBase"/>, when given, picks the server of each document folder ("AdsMediation",
    /// "RkAnalytics", "CrossPromotion") instead, so one part can be refused while the others are served.
    /// </summary>
    public static IReadOnlyList<string> Install(Engine engine, string baseUrl = RefusedServer, TimeSpan? fetchBound = null, Func<string, string>? folderBase = null) =>
        KitSetup.Install(engine, Settings(baseUrl, fetchBound, folderBase));

    /// <summary>Gives <paramref name="engine"/> the kit server settings without installing the kit (no packaged documents).</summary>
    public static void PointAt(Engine engine, string baseUrl, TimeSpan? fetchBound = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Services.Set(Settings(baseUrl, fetchBound, null));
    }

    private static KitServerSettings Settings(string baseUrl, TimeSpan? fetchBound, Func<string, string>? folderBase) => new()
    {
        BaseUrl = baseUrl,
        FetchBound = fetchBound ?? KitServerSettings.DefaultFetchBound,
        FolderBaseUrls = folderBase is null
            ? new Dictionary<string, string>(StringComparer.Ordinal)
            : Folders.ToDictionary(folder => folder, folderBase, StringComparer.Ordinal),
    };
}
