using CityFare.Kit.Ads;
using CityFare.Kit.Analytics;
using CityFare.Kit.Remote;
using CityFare.Platform.Engine;

namespace CityFare.App.Logging;

/// <summary>
/// The one terminal line a player or developer needs when the kit server cannot be reached: the kit's own
/// lines about it go to the log, and this warning says what it means. Watches the two start-up documents
/// until both are in and warns once if either came from the packaged copy.
/// </summary>
internal sealed class KitServerNotice(Microsoft.Extensions.Logging.ILogger log) : IEngineSystem
{
    private bool _done;

    public FrameStage Stage => FrameStage.AfterFrameHooks;

    public void Run(Engine engine)
    {
        if (_done)
        {
            return;
        }
        var mediation = AdMediationServerController.Instance.Origin;
        var analytics = RkAnalyticsServerController.Instance.Origin;
        if (mediation.Source == DocumentSource.NotFetched || analytics.Source == DocumentSource.NotFetched)
        {
            return;
        }
        _done = true;
        var failed = new[] { mediation, analytics }.FirstOrDefault(o => o.Source == DocumentSource.Packaged);
        if (failed is not null)
        {
            log.KitServerNotReachable(KitServerSettings.For(engine).BaseUrl, failed.Failure);
        }
    }
}
