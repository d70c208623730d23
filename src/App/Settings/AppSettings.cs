using CityFare.Kit.Remote;

namespace CityFare.App.Settings;

/// <summary>
/// The settings of a start, read from the settings layers (<see cref="SettingsLayers"/>); a setting no layer gives keeps its default here.
/// The kit server's defaults are the kit's own (<see cref="KitServerSettings"/>).
/// </summary>
public sealed record AppSettings
{
    public const string DefaultAppId = "com.cityfare.taxi";

    /// <summary>The desktop test ad networks whose fill the settings may set.</summary>
    public static readonly IReadOnlyList<string> AdFillNetworks = ["AdMob", "UnityAds", "IronSource", "AppLovin"];

    /// <summary>Base URL of the kit server (configuration documents and cross promotion).</summary>
    public string KitServerUrl { get; init; } = KitServerSettings.DefaultBaseUrl;

    public string AppId { get; init; } = DefaultAppId;

    /// <summary>The user's data folder, or null for the platform's default.</summary>
    public string? DataDir { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    /// <summary>Most frames per second (30, 60, 120, or 0 for unlimited) until the player picks another in the settings screen; holds where vsync is not honoured.</summary>
    public int FrameLimit { get; init; } = Platform.Rendering.DisplaySettings.DefaultFrameLimit;

    /// <summary>"Quality": 4× multisampling instead of the cheaper edge filter, until the player picks otherwise in the settings screen.</summary>
    public bool Quality { get; init; }

    /// <summary>"KitInspector": installs the kit inspector (Ctrl+Shift+I) for makers, also without --kit-inspector; off for players.</summary>
    public bool KitInspector { get; init; }

    /// <summary>Longest wait, in seconds, for a configuration document fetched at start-up.</summary>
    public double WebBoundSeconds { get; init; } = KitServerSettings.DefaultFetchBound.TotalSeconds;

    /// <summary>Chance, 0 … 1, that a desktop test ad network has an ad to show, by network name.</summary>
    public IReadOnlyDictionary<string, double> AdFill { get; init; } = new Dictionary<string, double>(StringComparer.Ordinal);
}
