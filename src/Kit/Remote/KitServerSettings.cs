using CityFare.Platform.Engine;

namespace CityFare.Kit.Remote;

/// <summary>
/// Where the kit server is and how long a configuration fetch may hold the main thread. An engine's settings are
/// one of its services, put there by <see cref="KitSetup.Install"/>, and the kit reads them each time it fetches,
/// so engines in one process each have their own. The defaults live here only.
/// </summary>
public sealed record KitServerSettings
{
    /// <summary>The local kit server's default address: a start without a setting falls back to the packaged documents at once.</summary>
    public const string DefaultBaseUrl = "http://127.0.0.1:8787/";

    /// <summary>The default bound of the start-up's blocking configuration fetches, all together.</summary>
    public static readonly TimeSpan DefaultFetchBound = TimeSpan.FromSeconds(3);

    /// <summary>The settings of an engine the kit was not installed on.</summary>
    public static readonly KitServerSettings Defaults = new();

    /// <summary>The kit server base URL, ending with "/". Checked at installation and when a document is fetched.</summary>
    public string BaseUrl
    {
        get;
        init => field = value ?? string.Empty;
    } = DefaultBaseUrl;

    /// <summary>Longest blocking wait for the configuration documents; past it the fetch counts as failed without a response.</summary>
    public TimeSpan FetchBound { get; init; } = DefaultFetchBound;

    /// <summary>
    /// Folders served from another base URL than <see cref="BaseUrl"/>, by folder name without the slash
    /// ("AdsMediation", "RkAnalytics", "CrossPromotion"): a document host apart from the cross-promotion service.
    /// </summary>
    public IReadOnlyDictionary<string, string> FolderBaseUrls { get; init; } = new Dictionary<string, string>(StringComparer.Ordinal);

    /// <summary>The settings in force for <paramref name="engine"/>: those installed on it, or the defaults.</summary>
    public static KitServerSettings For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get<KitServerSettings>() ?? Defaults;
    }

    /// <summary>The address of a folder on the kit server, e.g. "AdsMediation/".</summary>
    public string FolderUrl(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var baseUrl = FolderBaseUrls.GetValueOrDefault(folder.TrimEnd('/'), BaseUrl);
        return (baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/") + folder;
    }
}
