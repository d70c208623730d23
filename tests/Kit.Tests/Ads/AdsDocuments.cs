namespace CityFare.Kit.Tests.Ads;

/// <summary>Mediation documents for the tests, written in the document's own format.</summary>
internal static class AdsDocuments
{
    /// <summary>Every identifier the manager uses, none of them AdMob's test values.</summary>
    public const string AllIds = """
        "AdmobAppID": "app-admob", "AdmobBannerID": "unit-banner", "AdmobInterstitialID": "unit-inter",
        "AdmobRewardedID": "unit-rewarded", "UnityAppID": "unity-game", "ISAPPID": "is-key", "AppLovinSDKKey": "al-key"
        """;

    public const string NoBanner = """{ "Enabled": false, "Network": [] }""";

    /// <summary>A document with ads on, the given identifiers, banner part (left out when null), placement members and pacing (a JSON value).</summary>
    public static string With(string interstitial = "", string rewarded = "", string? banner = NoBanner, string ids = AllIds, bool testMode = false, string? pacing = null) => $$"""
        {
          "AllEnabled": true,
          "TestMode": {{(testMode ? "true" : "false")}},
          "AdIDs": { {{ids}} },
          "AdType": {
            {{(banner is null ? "" : $"\"BanerAd\": {banner},")}}
            "Interstitial": { {{(pacing is null ? "" : $"\"PacingSeconds\": {pacing},")}} "placeholder": { {{interstitial}} } },
            "Rewarded": { "placeholder": { {{rewarded}} } }
          }
        }
        """;

    /// <summary>One member of "placeholder": <c>"Name": { "Network": [ … ] }</c>.</summary>
    public static string Placement(string name, params string[] networks) =>
        $"\"{name}\": {{ \"Network\": [{string.Join(", ", networks.Select(n => $"\"{n}\""))}] }}";

    /// <summary>A banner part that is switched on, at a position, with its network list.</summary>
    public static string Banner(string position, params string[] networks) =>
        $"{{ \"Enabled\": true, \"Position\": \"{position}\", \"Size\": \"Banner\", \"Network\": [{string.Join(", ", networks.Select(n => $"\"{n}\""))}] }}";
}
