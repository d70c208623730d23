using CityFare.Kit.Ads;
using CityFare.Kit.Analytics;
using CityFare.Kit.Core;
using CityFare.Kit.Remote;
using CityFare.Platform.Hosting;

namespace CityFare.KitTool.Lint;

/// <summary>The ads manager after a document was applied, and whether the kit announced it (which starts the networks).</summary>
internal sealed record AdsReading(RkAdsManager Manager, bool NetworksStart, IReadOnlyList<string> KitLog);

/// <summary>The analytics manager after a document was applied, and whether the kit announced it (which starts the services).</summary>
internal sealed record AnalyticsReading(RkAnalyticsManager Manager, bool ServicesStart, IReadOnlyList<string> KitLog);

/// <summary>
/// The kit's real managers on a headless engine, used only to apply a document text the way the
/// app applies its packaged one. The managers are disabled, so they neither fetch nor listen for
/// the applied notification: no network or service is started, and the model stays exactly as
/// the document made it. The kit logger is on, so the kit's own lines can be shown.
/// </summary>
internal sealed class HeadlessKit : IDisposable
{
    private const string LoggerPrefix = "RkLogsManager: ";

    private readonly HeadlessHost _host = new();

    public HeadlessKit() =>
        _host.Engine.CreateObject(nameof(RkLogsManager)).AddComponent<RkLogsManager>(l => l._DebugLog = true);

    public AdsReading ReadAds(string text)
    {
        var manager = _host.Engine.CreateObject(RkAdsManager.SceneObjectName).AddComponent<RkAdsManager>(m => m.Enabled = false);
        var announced = false;
        OnPopulateRkAdsParm observe = () => announced = true;
        AdMediationServerController.onPopulateRkAdsParmsCallback += observe;
        try
        {
            AdMediationServerController.Instance.populateRkAdsParamsFromFile(text, manager);
        }
        finally
        {
            AdMediationServerController.onPopulateRkAdsParmsCallback -= observe;
        }
        return new AdsReading(manager, announced, KitLines());
    }

    public AnalyticsReading ReadAnalytics(string text)
    {
        var manager = _host.Engine.CreateObject(nameof(RkAnalyticsManager)).AddComponent<RkAnalyticsManager>(m => m.Enabled = false);
        var announced = false;
        OnPopulateRkAdsParm observe = () => announced = true;
        RkAnalyticsServerController.onPopulateRkAdsParmsCallback += observe;
        try
        {
            RkAnalyticsServerController.Instance.populateRkAnalyticsParamsFromFile(text, manager);
        }
        finally
        {
            RkAnalyticsServerController.onPopulateRkAdsParmsCallback -= observe;
        }
        return new AnalyticsReading(manager, announced, KitLines());
    }

    public void Dispose()
    {
        foreach (var obj in _host.Engine.AllObjects.Where(o => o.Parent is null).ToArray())
        {
            obj.Destroy();
        }
        _host.Dispose();
    }

    private string[] KitLines() => _host.LogLines
        .Where(l => l.Text.StartsWith(LoggerPrefix, StringComparison.Ordinal))
        .Select(l => l.Text[LoggerPrefix.Length..])
        .ToArray();
}
