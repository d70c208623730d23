using System.Globalization;
using System.Text.RegularExpressions;

namespace CityFare.KitTool.Report;

/// <summary>The kit's event names the report reads, and the numbers and packages inside them.</summary>
internal static partial class EventNames
{
    public const string IconClickPrefix = "cp_icon_clk_";
    public const string InterstitialImpressionPrefix = "cp_inter_Impr_";
    public const string InterstitialClickPrefix = "cp_inter_clk_";
    public const string PlayButton = "play-btn-click";
    public const string SettingsButton = "settings-btn-click";
    public const string EarnCoinsVideo = "watch-video-EarnCoins";

    /// <summary>The events the game sends when a finished rewarded video gives its reward ("watch-video-EarnCoins", "watch-video-UnlcokLVL").</summary>
    public const string RewardPrefix = "watch-video-";

    /// <summary>The ad shows the ads manager records, with their network and kind.</summary>
    public static readonly IReadOnlyDictionary<string, (string Network, AdKind Kind)> AdShows = new Dictionary<string, (string, AdKind)>(StringComparer.Ordinal)
    {
        ["showAdmobInterstitial"] = ("AdMob", AdKind.Interstitial),
        ["ShowUnityInterstitial"] = ("Unity Ads", AdKind.Interstitial),
        ["showAdmobRewardedAds"] = ("AdMob", AdKind.Rewarded),
        ["ShowUnityRewardedAds"] = ("Unity Ads", AdKind.Rewarded),
    };

    /// <summary>"level-3-play" gives (3, "play"); "gamemode-1-selected" gives (1, "selected") with <paramref name="prefix"/> "gamemode".</summary>
    public static bool TryNumbered(string name, string prefix, out int n, out string suffix)
    {
        var m = Numbered().Match(name);
        if (m.Success && m.Groups[1].Value == prefix && int.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out n))
        {
            suffix = m.Groups[3].Value;
            return true;
        }
        n = 0;
        suffix = "";
        return false;
    }

    /// <summary>The ad show an event records, if it is one: the kit's show events and the promotional interstitial's impressions.</summary>
    public static (string Network, AdKind Kind)? AdShow(string name) =>
        AdShows.TryGetValue(name, out var show) ? show
        : name.StartsWith(InterstitialImpressionPrefix, StringComparison.Ordinal) ? ("RkAds", AdKind.Interstitial)
        : null;

    public static bool IsLevelEvent(string name) => TryNumbered(name, "level", out _, out _);

    [GeneratedRegex(@"^([a-z]+)-(\d{1,9})-([a-z]+)$", RegexOptions.CultureInvariant)]
    private static partial Regex Numbered();
}

internal enum AdKind
{
    Interstitial,
    Rewarded,
}
