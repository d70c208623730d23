using CityFare.KitServer;

namespace CityFare.Game.Tests.Reliability;

/// <summary>
/// A kit server data folder for one start-up run: this test's own mediation and analytics
/// documents for com.cityfare.taxi, and a copy of the sample cross-promotion data (group 1,
/// switched on, six other apps with their icons and pictures). A part named in
/// <see cref="Create"/> is replaced by a document whose members have the wrong kinds.
/// </summary>
public sealed class StartupServerData : IDisposable
{
    public const string App = "com.cityfare.taxi";

    /// <summary>Markers that tell the served documents from the packaged ones.</summary>
    public const string ServerUnityGame = "server-unity-game";
    public const string ServerFlurryKey = "SERVER-FLURRY-KEY";

    /// <summary>The other apps of group 1 in the sample list, in list order.</summary>
    public static readonly string[] PromotedApps =
    [
        "com.cityfare.busrush", "com.cityfare.parkingpro", "com.cityfare.towtruck",
        "com.cityfare.ambulance", "com.cityfare.streetracer", "com.cityfare.cargoexpress",
    ];

    // Readers skip unknown members. The note is longer than the rest of the document, so the
    // middle of the body, where the badutf8 fault puts its bytes, falls inside a string.
    private static readonly string Note = string.Concat(Enumerable.Repeat("served by the local kit server for start-up runs; ", 30));

    private static readonly string Mediation = $$"""
        {
          "AllEnabled": true,
          "TestMode": false,
          "AdIDs": { "AdmobAppID": "server-admob-app", "UnityAppID": "{{ServerUnityGame}}" },
          "AdType": {
            "BanerAd": { "Enabled": false },
            "Interstitial": { "placeholder": { "MainMenuPlay": { "Network": ["Unity"] } } },
            "Rewarded": { "placeholder": { "MainMenuRewarded": { "Network": ["Unity"] } } }
          },
          "Note": "{{Note}}"
        }
        """;

    private static readonly string Analytics = $$"""
        {
          "AnalyticsEnabled": true,
          "DebugMode": false,
          "AnalyticsIDs": { "FlurryID": "{{ServerFlurryKey}}", "OneSignalID": "server-onesignal" },
          "Note": "{{Note}}"
        }
        """;

    /// <summary>Ads on by a text switch; test mode an array, identifiers a text, banner an array, a placement list an array, networks an object.</summary>
    public const string MediationOfWrongKinds = """
        {
          "AllEnabled": "yes",
          "TestMode": [true],
          "AdIDs": "server-admob-app",
          "AdType": {
            "BanerAd": ["Admob"],
            "Interstitial": { "placeholder": ["MainMenuPlay"] },
            "Rewarded": { "placeholder": { "MainMenuRewarded": { "Network": { "Unity": true } } } }
          }
        }
        """;

    /// <summary>Analytics on by a number; debug mode an object, identifiers an array.</summary>
    public const string AnalyticsOfWrongKinds = """
        { "AnalyticsEnabled": 0, "DebugMode": { "on": true }, "AnalyticsIDs": ["SERVER-FLURRY-KEY"] }
        """;

    /// <summary>Group 1 lists an array, an object and null before the one real app; group 2 is a text.</summary>
    public const string PromotedListOfWrongKinds = """
        { "Group1": [["com.cityfare.parkingpro"], { "id": "com.cityfare.towtruck" }, null, "com.cityfare.busrush"], "Group2": "com.cityfare.taxi" }
        """;

    private StartupServerData(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>A fresh folder; <paramref name="wrongKinds"/> ("AdsMediation", "RkAnalytics", "CrossPromotion" or null) names the part to spoil.</summary>
    public static StartupServerData Create(string? wrongKinds)
    {
        var data = new StartupServerData(Directory.CreateTempSubdirectory("cityfare-startup-data-").FullName);
        CopyFolder(Path.Combine(KitServerOptions.DefaultDataDirectory, "CrossPromotion"), Path.Combine(data.Folder, "CrossPromotion"));
        data.Write("AdsMediation/" + App + ".json", wrongKinds == "AdsMediation" ? MediationOfWrongKinds : Mediation);
        data.Write("RkAnalytics/" + App + ".json", wrongKinds == "RkAnalytics" ? AnalyticsOfWrongKinds : Analytics);
        if (wrongKinds == "CrossPromotion")
        {
            data.Write("CrossPromotion/MoreApps.json", PromotedListOfWrongKinds);
        }
        return data;
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    private void Write(string relativePath, string text)
    {
        var path = Path.Combine(Folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
