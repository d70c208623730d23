using System.Net;
using System.Net.Sockets;
using CityFare.Game.Scenes;
using CityFare.Game.State;
using CityFare.Kit.Ads;
using CityFare.Kit.Analytics;
using CityFare.Kit.CrossPromo;
using CityFare.Kit.Remote;
using CityFare.KitServer;
using CityFare.KitServer.Faults;
using CityFare.Platform.Diagnostics;
using CityFare.Platform.Engine;
using CityFare.Platform.Hosting;
using CityFare.Support;
using CityFare.Support.Fakes;

namespace CityFare.Game.Tests.Reliability;

/// <summary>
/// The game's real start-up, headless, against a local kit server: the kit set up with a short
/// fetch bound, the ad and analytics SDK fakes, the game's scenes, and a run from the splash to
/// the main menu. Frames are given the real time the previous frame took (at least
/// <see cref="Step"/>), so a fetch that holds the main thread shows on the engine's unscaled clock
/// as it would in the window. Notifications, promoted-app lists, component failures and the
/// requests the server answered are recorded.
/// </summary>
public sealed class StartupRun : IAsyncDisposable
{
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(0.5);

    /// <summary>Shortest frame, in seconds: idle time is skipped so a run takes far less than the splash's two seconds.</summary>
    public const float Step = 0.05f;

    private static readonly TimeSpan WallClockLimit = TimeSpan.FromSeconds(120);

    private readonly StringWriter _requestText;
    private readonly TextWriter _requestLog;
    private readonly OnPopulateRkAdsParm _onAds;
    private readonly OnPopulateRkAdsParm _onAnalytics;
    private readonly GameRig _game;
    private TimeSpan _lastFrame;

    private StartupRun(RunningKitServer server, StringWriter requestText, TextWriter requestLog, string? refused, TimeSpan bound)
    {
        _requestText = requestText;
        _requestLog = requestLog;
        Server = server;
        // The refused part points at a closed port.
        var closed = ClosedPortUrl();
        _game = new GameRig(StartupServerData.App, server.BaseUrl, bound, folder => refused == "*" || refused == folder ? closed : server.BaseUrl);
        Engine.ComponentFailed += (component, error) => Failures.Add($"{component.GetType().Name}: {error.Message}");
        _onAds = () => AdsNotifications++;
        _onAnalytics = () => AnalyticsNotifications++;
        AdMediationServerController.onPopulateRkAdsParmsCallback += _onAds;
        RkAnalyticsServerController.onPopulateRkAdsParmsCallback += _onAnalytics;
        CrossPromotionServerController._onCrossPromoIconLoaded += IconLists.Add;
        CrossPromotionServerController._onInterstitialLoaded += InterstitialLists.Add;
    }

    public RunningKitServer Server { get; }

    public HeadlessHost Host => _game.Host;

    public Engine Engine => Host.Engine;

    public FakeAdSdks Ads => _game.Fakes;

    public RecordingFlurry Flurry => _game.Flurry;

    public int AdsNotifications { get; private set; }

    public int AnalyticsNotifications { get; private set; }

    public List<IReadOnlyList<AppDetails>> IconLists { get; } = [];

    public List<IReadOnlyList<AppDetails>> InterstitialLists { get; } = [];

    public List<string> Failures { get; } = [];

    /// <summary>Wall-clock time from the start to the first frame of the main menu.</summary>
    public TimeSpan WallClockToMenu { get; private set; }

    /// <summary>The engine's unscaled time at the first frame of the main menu.</summary>
    public double EngineTimeToMenu { get; private set; }

    /// <summary>
    /// Starts a server on <paramref name="data"/> with <paramref name="faults"/>. The documents are
    /// fetched from it, or from a closed port where <paramref name="refused"/> names their folder
    /// ("AdsMediation", "RkAnalytics", "CrossPromotion", or "*" for all).
    /// </summary>
    public static Task<StartupRun> StartAsync(StartupServerData data, string? refused, params string[] faults) =>
        StartAsync(data, refused, Bound, faults);

    /// <summary>As above, with the kit's fetch bound set to <paramref name="bound"/>.</summary>
    public static async Task<StartupRun> StartAsync(StartupServerData data, string? refused, TimeSpan bound, params string[] faults)
    {
        var text = new StringWriter();
        var log = TextWriter.Synchronized(text);
        var server = await KitServerHost.StartAsync(new KitServerOptions
        {
            DataDirectory = data.Folder,
            Faults = [.. faults.Select(FaultRule.Parse)],
            RequestLog = log,
        });
        var run = new StartupRun(server, text, log, refused, bound);
        MenuScenes.Register(run.Engine);
        GamePlayScene.Register(run.Engine);
        return run;
    }

    /// <summary>Runs from the splash to the main menu's first frame, timing it on both clocks.</summary>
    public void RunToMainMenu()
    {
        var clock = RealTimer.StartNew();
        _lastFrame = TimeSpan.Zero;
        MenuScenes.Start(Engine);
        while (Engine.Scenes.Active?.Name != SceneNames.MainMenu)
        {
            Assert.True(clock.Elapsed < WallClockLimit, "the main menu did not open");
            RealFrame(clock);
        }
        RealFrame(clock);
        WallClockToMenu = clock.Elapsed;
        EngineTimeToMenu = Engine.Time.UnscaledTime;
    }

    /// <summary>Goes on running frames, with real time for the transfers, until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        var clock = RealTimer.StartNew();
        _lastFrame = TimeSpan.Zero;
        while (!condition())
        {
            Assert.True(clock.Elapsed < WallClockLimit, "timed out waiting until " + what);
            RealFrame(clock);
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs <paramref name="count"/> more frames, with real time for the transfers.</summary>
    public void RunFrames(int count)
    {
        var clock = RealTimer.StartNew();
        _lastFrame = TimeSpan.Zero;
        for (var i = 0; i < count; i++)
        {
            RealFrame(clock);
            Thread.Sleep(1);
        }
    }

    /// <summary>Lines the kit logger wrote for <paramref name="source"/> on <paramref name="channel"/>, without the prefix.</summary>
    public List<string> KitLines(string source, LogChannel channel)
    {
        var prefix = "RkLogsManager: " + source + ": ";
        return Host.LogLines.Where(l => l.Channel == channel && l.Text.StartsWith(prefix, StringComparison.Ordinal))
            .Select(l => l.Text[prefix.Length..]).ToList();
    }

    /// <summary>Info lines written to the platform log directly, not through the kit logger.</summary>
    public List<string> PlatformInfoLines => Host.LogLines
        .Where(l => l.Channel == LogChannel.Info && !l.Text.StartsWith("RkLogsManager: ", StringComparison.Ordinal))
        .Select(l => l.Text).ToList();

    /// <summary>How many requests below "CrossPromotion/" + <paramref name="folder"/> reached the server.</summary>
    public int PromoRequests(string folder) => RequestLogText().Split('\n')
        .Count(line => line.StartsWith("GET /CrossPromotion/" + folder, StringComparison.Ordinal));

    public async ValueTask DisposeAsync()
    {
        AdMediationServerController.onPopulateRkAdsParmsCallback -= _onAds;
        RkAnalyticsServerController.onPopulateRkAdsParmsCallback -= _onAnalytics;
        CrossPromotionServerController._onCrossPromoIconLoaded -= IconLists.Add;
        CrossPromotionServerController._onInterstitialLoaded -= InterstitialLists.Add;
        _game.DestroyObjects();
        await Server.DisposeAsync();
        _game.Dispose();
    }

    private void RealFrame(RealTimer clock)
    {
        var now = clock.Elapsed;
        Engine.RunFrame(Math.Max((float)(now - _lastFrame).TotalSeconds, Step));
        _lastFrame = now;
    }

    private string RequestLogText()
    {
        lock (_requestLog)
        {
            return _requestText.ToString();
        }
    }

    /// <summary>A loopback address nothing listens on: the port of a listener that was just closed.</summary>
    private static string ClosedPortUrl()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/";
    }
}
