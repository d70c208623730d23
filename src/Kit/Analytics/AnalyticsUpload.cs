using CityFare.Kit.Core;
using CityFare.Platform.Addresses;
using CityFare.Platform.Engine;
using CityFare.Platform.Sdk.Analytics;

namespace CityFare.Kit.Analytics;

/// <summary>
/// Whether and where this run's analytics events are uploaded. Once the analytics document is applied, the
/// manager asks for the upload: it runs when the document enables analytics, a collector is named (the
/// document's "CollectorURL", else the app's fallback) and passes the kit server's address rule, the engine's
/// analytics service writes the desktop outbox, and the player shares play statistics (the stored preference
/// "ShareStatistics": on unless it holds 0). Turning sharing off stops the uploader at once; the local files are
/// written all the same.
/// </summary>
public static class AnalyticsUpload
{
    public const string ShareStatisticsKey = "ShareStatistics";

    /// <summary>Whether the player shares play statistics; on by default.</summary>
    public static bool IsSharing(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return !engine.Preferences.HasKey(ShareStatisticsKey) || engine.Preferences.GetInt(ShareStatisticsKey) != 0;
    }

    /// <summary>
    /// Stores the player's choice and starts or stops the uploader to match. Turning sharing back on skips what
    /// the outbox holds, so events recorded while it was off never leave the machine.
    /// </summary>
    public static void SetSharing(Engine engine, bool share)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var wasSharing = IsSharing(engine);
        engine.Preferences.SetInt(ShareStatisticsKey, share ? 1 : 0);
        engine.Preferences.Flush();
        var slot = Slot.For(engine);
        if (share)
        {
            if (!wasSharing && AnalyticsSdks.For(engine).EngineAnalytics is DesktopEngineAnalyticsSdk desktop)
            {
                AnalyticsUploader.SkipToEnd(desktop.File);
            }
            slot.StartIfReady(engine);
        }
        else
        {
            slot.Stop();
        }
    }

    /// <summary>The running uploader of <paramref name="engine"/>, if any.</summary>
    public static AnalyticsUploader? Running(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get<Slot>()?.Uploader;
    }

    /// <summary>Decides this run's collector after the document was applied, and starts uploading when the player shares.</summary>
    internal static void Begin(RkAnalyticsManager manager)
    {
        var engine = manager.Engine;
        var log = RkLogsManager.instance;
        var slot = Slot.For(engine);
        slot.Endpoint = null;
        if (!manager._AnalyticsEnabled)
        {
            log.DebugLog(manager, "Analytics upload off: analytics are disabled");
            return;
        }
        if (AnalyticsSdks.For(engine).EngineAnalytics is not DesktopEngineAnalyticsSdk desktop)
        {
            // The services send their own events, as on a phone.
            return;
        }
        var collector = string.IsNullOrEmpty(manager._CollectorURL) ? AnalyticsUploadSettings.For(engine).CollectorUrl : manager._CollectorURL;
        if (string.IsNullOrEmpty(collector))
        {
            log.DebugLog(manager, "Analytics upload off: no collector is named");
            return;
        }
        if (KitServerUrl.Problem(collector) is { } problem)
        {
            log.DebugLogError(manager, $"Analytics upload off: collector address \"{KitServerUrl.Masked(collector)}\" refused: it {problem}");
            return;
        }
        slot.Outbox = desktop.File;
        slot.Endpoint = new Uri((collector.EndsWith('/') ? collector : collector + "/") + Uri.EscapeDataString(engine.AppIdentifier));
        if (!IsSharing(engine))
        {
            log.DebugLog(manager, "Analytics upload off: the player does not share play statistics");
            return;
        }
        slot.StartIfReady(engine);
        log.DebugLog(manager, "Analytics upload to " + slot.Endpoint);
    }

    /// <summary>At quit: stops the uploader after a last, bounded try to send the run's latest events.</summary>
    internal static void End(Engine engine) => engine.Services.Get<Slot>()?.StopAtQuit(AnalyticsUploadSettings.For(engine).FinalRound);

    /// <summary>The engine's upload: the collector decided at start-up and the uploader running, if any.</summary>
    private sealed class Slot
    {
        public Uri? Endpoint { get; set; }

        public AnalyticsEventFile? Outbox { get; set; }

        public AnalyticsUploader? Uploader { get; private set; }

        public static Slot For(Engine engine) => engine.Services.GetOrAdd(() => new Slot());

        public void StartIfReady(Engine engine)
        {
            if (Uploader is not null || Endpoint is null || Outbox is null)
            {
                return;
            }
            var settings = AnalyticsUploadSettings.For(engine);
            Uploader = new AnalyticsUploader(Outbox, new AnalyticsUploadOptions
            {
                Endpoint = Endpoint,
                PollInterval = settings.PollInterval,
                FirstRetry = settings.FirstRetry,
                LongestRetry = settings.LongestRetry,
                Time = engine.Services.Get<TimeProvider>() ?? TimeProvider.System,
            }, engine.Log);
            Uploader.Start();
        }

        /// <summary>Opting out sends nothing more: the loop ends without a last round, and any batch on its way is cut off.</summary>
        public void Stop()
        {
            if (Uploader is { } uploader)
            {
                Uploader = null;
                _ = uploader.DisposeAsync().AsTask();
            }
        }

        public void StopAtQuit(TimeSpan bound)
        {
            if (Uploader is not { } uploader)
            {
                return;
            }
            Uploader = null;
            var stopping = uploader.StopAsync(bound);
#pragma warning disable RS0030 // The app is quitting: its last events get a bounded chance to leave before the process ends.
            stopping.Wait(bound + TimeSpan.FromSeconds(1));
#pragma warning restore RS0030
        }
    }
}
