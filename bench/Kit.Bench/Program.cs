using System.CommandLine;
using CityFare.CommandLine;
using System.Diagnostics;
using System.Text;
using CityFare.Kit.Ads;
using CityFare.Kit.Bench;
using CityFare.Kit.Core;
using CityFare.Kit.Remote;
using CityFare.Platform.Hosting;

RootCommand usage = new("The mediation document's cost, one interstitial dispatch's, and the kit inspector's, closed and open. Takes no options.");
if (UsageErrors.Check(usage, usage.Parse(args), Console.Error) is { } exit)
{
    return exit;
}

// The mediation document's cost: parse and apply a document of 20 placements with 5 networks each,
// and one ShowInterstitial dispatch that walks three networks of the last placement of the
// interstitial table. The kit logger is in the scene with its switch off, as in a release build.
// Then the kit inspector's cost, closed and open.
const int warmup = 2_000;
const int applies = 20_000;
const int dispatchBatches = 200;
const int dispatchesPerBatch = 500;

using var host = new HeadlessHost();
// A refused address: the manager applies the packaged document without touching the network.
KitSetup.Install(host.Engine, new KitServerSettings { BaseUrl = "http://kit.invalid/" });
host.Engine.Services.Set(new QuietSdks().AsSdks());
var document = MediationDocument();
host.Engine.Resources.Set(RkConstants.FILE_PATH_ADSDATA, document);
RkAdsManager manager = null!;
host.Engine.Scenes.Register("Bench", _ =>
{
    host.Engine.CreateObject("RkLogsManager").AddComponent<RkLogsManager>();
    manager = host.Engine.CreateObject(RkAdsManager.SceneObjectName).AddComponent<RkAdsManager>();
});
host.LoadScene("Bench");
host.RunFrame();

// Applying without the manager listening measures the document alone, not the networks' start-up.
manager.Enabled = false;
var controller = AdMediationServerController.Instance;
for (var i = 0; i < warmup; i++)
{
    controller.populateRkAdsParamsFromFile(document, manager);
}
var applyTimes = new double[applies];
var watch = new Stopwatch();
for (var i = 0; i < applies; i++)
{
    watch.Restart();
    controller.populateRkAdsParamsFromFile(document, manager);
    applyTimes[i] = watch.Elapsed.TotalMicroseconds;
}
manager.Enabled = true;

// Each successful show starts a one-second re-request; frames between batches let them finish.
for (var i = 0; i < warmup; i++)
{
    manager.ShowInterstitial(PlaceholderName.Location1);
}
host.RunSeconds(1.1);
var dispatchTimes = new double[dispatchBatches];
for (var b = 0; b < dispatchBatches; b++)
{
    watch.Restart();
    for (var i = 0; i < dispatchesPerBatch; i++)
    {
        manager.ShowInterstitial(PlaceholderName.Location1);
    }
    dispatchTimes[b] = watch.Elapsed.TotalMicroseconds / dispatchesPerBatch;
    host.RunSeconds(1.1, 0.25f);
}

Array.Sort(applyTimes);
Array.Sort(dispatchTimes);
Console.WriteLine($"document: {document.Length} characters, 20 placements x 5 networks");
Console.WriteLine($"parse + apply: median {applyTimes[applies / 2] / 1000:F4} ms, p95 {applyTimes[(int)(applies * 0.95)] / 1000:F4} ms (goal < 1 ms)");
Console.WriteLine($"ShowInterstitial dispatch: median {dispatchTimes[dispatchBatches / 2]:F2} us, p95 {dispatchTimes[(int)(dispatchBatches * 0.95)]:F2} us (goal < 20 us)");
InspectorCost.Run(host);

// Thirteen interstitial and seven rewarded placements, five networks each. "Location1" lists
// Unity (no video ready), AdMob (not loaded), then IronSource (ready), so a dispatch walks three.
static string MediationDocument()
{
    string[] interstitials = ["MainMenuPlay", "LvlSelectNext", "ItemSelectNext", "GamePlayComplete", "GamePlayFail", "SettingsBtn",
        "HomeBtn", "RetryBtn", "PauseBtn", "Location2", "Location3", "Location4", "Location1"];
    string[] rewarded = ["MainMenuRewarded", "LvlSelectionRewarded", "ItemSelectionRewarded", "LvlRetryRewarded",
        "RewardedLocation1", "RewardedLocation2", "RewardedLocation3"];
    const string networks = "\"Unity\", \"Admob\", \"IronSource\", \"Applovin\", \"RkAds\"";
    static string Table(IEnumerable<string> names, string networks) =>
        string.Join(",\n", names.Select(n => $"        \"{n}\": {{ \"Network\": [{networks}] }}"));
    var text = new StringBuilder()
        .Append("""
            {
              "AllEnabled": true,
              "TestMode": true,
              "AdIDs": {
                "AdmobAppID": "ca-app-pub-3940256099942544~3347511713", "AdmobBannerID": "ca-app-pub-3940256099942544/6300978111",
                "AdmobInterstitialID": "ca-app-pub-3940256099942544/1033173712", "AdmobRewardedID": "ca-app-pub-3940256099942544/5224354917",
                "UnityAppID": "bench-unity", "ISAPPID": "bench-ironsource", "AppLovinSDKKey": "bench-applovin"
              },
              "AdType": {
                "BanerAd": { "Enabled": true, "Position": "BottomCentre", "Size": "Banner", "Network": ["Admob"] },
                "Interstitial": { "placeholder": {

            """)
        .Append(Table(interstitials, networks))
        .Append("""

                } },
                "Rewarded": { "placeholder": {

            """)
        .Append(Table(rewarded, "\"Admob\", \"Unity\", \"IronSource\", \"Applovin\", \"Facebook\""))
        .Append("""

                } }
              }
            }
            """);
    return text.ToString();
}
return 0;
