namespace CityFare.KitTool.Tests;

/// <summary>
/// A mediation document that lints clean, with one part replaced at a time: each warning row
/// changes only the part it is about.
/// </summary>
internal static class MediationDocuments
{
    public const string CleanBanner = """{ "Enabled": true, "Position": "BottomCentre", "Size": "Banner", "Network": ["Admob"] }""";
    public const string CleanPlacements = """{ "MainMenuPlay": { "Network": ["Admob", "Unity"] } }""";
    public const string CleanRewarded = """{ "LvlRetryRewarded": { "Network": ["Unity", "Admob"] } }""";
    public const string CleanIds = """{ "AdmobAppID": "ca-app-pub-3940256099942544~3347511713", "UnityAppID": "game-1" }""";

    public static string Build(
        string switches = "\"AllEnabled\": true, \"TestMode\": true,",
        string ids = CleanIds,
        string banner = CleanBanner,
        string placements = CleanPlacements,
        string rewarded = CleanRewarded,
        string pacing = "") =>
        $$"""
        {
          {{switches}}
          "AdIDs": {{ids}},
          "AdType": {
            "BanerAd": {{banner}},
            "Interstitial": { {{pacing}} "placeholder": {{placements}} },
            "Rewarded": { "placeholder": {{rewarded}} }
          }
        }
        """;

    /// <summary>The same document with its top-level "AdIDs" or "AdType" member written as given (empty: left out).</summary>
    public static string WithTopMember(string key, string valueOrEmpty)
    {
        var ids = key == "AdIDs" ? valueOrEmpty : $"\"AdIDs\": {CleanIds}";
        var adType = key == "AdType" ? valueOrEmpty : $$"""
            "AdType": { "BanerAd": {{CleanBanner}}, "Interstitial": { "placeholder": {{CleanPlacements}} } }
            """;
        var members = new[] { "\"AllEnabled\": true", "\"TestMode\": true", ids, adType }.Where(m => m.Length > 0);
        return "{ " + string.Join(", ", members) + " }";
    }
}
