using CityFare.Kit.Ads;
using CityFare.Kit.Analytics;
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

    /// <summary>
    /// Installs the kit on <paramref name="engine"/> (packaged documents, settings checked) with the kit server at
    /// <paramref name="baseUrl"/> and the fetch bound <paramref name="fetchBound"/> (the kit's default when null).
    /// <paramref name="folderBase"/>, when given, picks the server of each document folder ("AdsMediation",
    /// "RkAnalytics", "CrossPromotion") instead, so one part can be refused while the others are served.
    /// </summary>
    public static IReadOnlyList<string> Install(Engine engine, string baseUrl = RefusedServer, TimeSpan? fetchBound = null, Func<string, string>? folderBase = null)
    {
        var settings = new KitServerSettings { BaseUrl = folderBase?.Invoke("CrossPromotion") ?? baseUrl, FetchBound = fetchBound ?? KitServerSettings.DefaultFetchBound };
        var problems = KitSetup.Install(engine, settings);
        PointAt(baseUrl, folderBase);
        return problems;
    }

    /// <summary>Points the kit's document fetches at <paramref name="baseUrl"/> without installing the kit (no packaged documents).</summary>
    public static void PointAt(string baseUrl, Func<string, string>? folderBase = null)
    {
        // The document controllers live for the process and took their address when first made.
        AdMediationServerController.Instance.baseURL = (folderBase?.Invoke("AdsMediation") ?? baseUrl) + AdMediationServerController.MediationFolder;
        RkAnalyticsServerController.Instance.baseURL = (folderBase?.Invoke("RkAnalytics") ?? baseUrl) + RkAnalyticsServerController.FolderName;
    }
}
