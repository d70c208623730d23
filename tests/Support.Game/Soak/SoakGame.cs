using CityFare.Game.Autopilot;
using CityFare.Game.Scenes;
using CityFare.KitServer;
using CityFare.Platform.Diagnostics;
using CityFare.Platform.Engine;
using CityFare.Platform.Hosting;
using CityFare.Platform.Sdk.Ads;
using GameAutopilot = CityFare.Game.Autopilot.Autopilot;

namespace CityFare.Support.Soak;

/// <summary>
/// The whole game, headless, as the app composes it: the kit against a local kit server serving
/// its sample data (mediation, analytics, cross promotion with images), the desktop test ad
/// networks (rewarded videos play for their length), the desktop analytics files in a temporary
/// data folder, the menu and level scenes, and the autopilot. Component failures and every
/// " threw: " or scene build error line are recorded, including those the log's ring has dropped.
/// </summary>
public sealed class SoakGame : IAsyncDisposable
{
    private const int KeptProblems = 20;

    private readonly RunningKitServer _server;
    private readonly GameRig _game;

    private SoakGame(RunningKitServer server, int seed, AutopilotOptions options)
    {
        _server = server;
        _game = new GameRig(kitServer: server.BaseUrl, fakeSdks: false);
        Engine.ComponentFailed += (component, error) => RecordException($"{component.GetType().Name} on '{component.SceneObject.Name}' failed: {error.GetType().Name}: {error.Message}");
        Engine.Log.Sink = line =>
        {
            if (line.Text.Contains(" threw: ", StringComparison.Ordinal) || line.Text.StartsWith("Building scene", StringComparison.Ordinal))
            {
                ProblemLines++;
                Keep(line.Text);
            }
            if (line.Channel == LogChannel.Error)
            {
                ErrorLines[line.Text] = ErrorLines.GetValueOrDefault(line.Text) + 1;
            }
        };
        DesktopAdNetworks.Install(Engine, new DesktopAdSettings { Seed = seed });
        MenuScenes.Register(Engine);
        GamePlayScene.Register(Engine);
        Pilot = GameAutopilot.Attach(Engine, options);
    }

    public HeadlessHost Host => _game.Host;

    public Engine Engine => Host.Engine;

    public GameAutopilot Pilot { get; }

    /// <summary>The first few exceptions and problem log lines.</summary>
    public List<string> Problems { get; } = [];

    /// <summary>Exceptions raised in components (engine.ComponentFailed) or out of a frame.</summary>
    public int Exceptions { get; private set; }

    /// <summary>" threw: " and scene build error lines; a component failure writes one too.</summary>
    public int ProblemLines { get; private set; }

    /// <summary>Lines written to the error channel, by text, with how often: expected ones too (an ad that did not fill), for the figures.</summary>
    public Dictionary<string, int> ErrorLines { get; } = new(StringComparer.Ordinal);

    /// <summary>Starts the local kit server and composes the game; call <see cref="Start"/> to load the splash.</summary>
    public static async Task<SoakGame> CreateAsync(int seed, AutopilotOptions options)
    {
        var server = await KitServerHost.StartAsync(new KitServerOptions()).ConfigureAwait(false);
        return new SoakGame(server, seed, options);
    }

    public void Start() => MenuScenes.Start(Engine);

    /// <summary>Records an exception: a component's, or one out of a frame, which nothing else reports.</summary>
    public void RecordException(string problem)
    {
        Exceptions++;
        Keep(problem);
    }

    private void Keep(string problem)
    {
        if (Problems.Count < KeptProblems)
        {
            Problems.Add(problem);
        }
    }

    public async ValueTask DisposeAsync()
    {
        Engine.Log.Sink = null;
        _game.DestroyObjects();
        await _server.DisposeAsync().ConfigureAwait(false);
        _game.Dispose();
    }
}
