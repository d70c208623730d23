namespace CityFare.Kit.Remote;

/// <summary>
/// Where the kit server is and how long a configuration fetch may hold the main thread.
/// Process-wide, like the document controllers that read it; the app sets it once at start-up
/// through <see cref="KitSetup.Install"/>.
/// </summary>
public sealed record KitServerSettings
{
    /// <summary>The local kit server's default address: a start without a setting falls back to the packaged documents at once.</summary>
    public const string DefaultBaseUrl = "http://127.0.0.1:8787/";

    public static readonly TimeSpan DefaultFetchBound = TimeSpan.FromSeconds(3);

    /// <summary>The kit server base URL, ending with "/". Checked when a document is fetched (<see cref="RemoteAddress"/>).</summary>
    public string BaseUrl
    {
        get;
        init => field = value ?? string.Empty;
    } = DefaultBaseUrl;

    /// <summary>Longest blocking wait for a configuration document; past it the fetch counts as failed without a response.</summary>
    public TimeSpan FetchBound { get; init; } = DefaultFetchBound;

    /// <summary>The settings in force for this process.</summary>
    public static KitServerSettings Current { get; set; } = new();

    /// <summary>The address of a folder on the kit server, e.g. "AdsMediation/".</summary>
    public string FolderUrl(string folder) => (BaseUrl.EndsWith('/') ? BaseUrl : BaseUrl + "/") + folder;
}
