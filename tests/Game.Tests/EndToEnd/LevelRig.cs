using CityFare.Game.Autopilot;
using CityFare.Game.Level;
using CityFare.Game.Scenes;
using CityFare.Game.State;
using CityFare.Kit.Ads;
using CityFare.Kit.Analytics;
using CityFare.Kit.Core;
using CityFare.Platform.Engine;
using CityFare.Platform.Hosting;
using CityFare.Platform.UI;
using CityFare.Platform.Vehicles;
using CityFare.Support;
using CityFare.Support.Fakes;
using GameAutopilot = CityFare.Game.Autopilot.Autopilot;

namespace CityFare.Game.Tests.EndToEnd;

/// <summary>
/// The real level scene with the real kit, headless: a first scene with the kit's logger, ads
/// manager and analytics manager, the kit's scriptable SDK fakes (Unity Ads serves every level
/// placement and has its video and rewarded placements ready), and a stand-in main menu. Frames
/// are 0.02 s, one physics step each.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    public const float Step = 0.02f;
    public const string UnityVideo = GameRig.UnityVideo;
    public const string UnityRewarded = GameRig.UnityRewarded;
    private const string BootScene = "Boot";

    private readonly GameRig _game = new();

    private static readonly string Document = AdsDocuments.With(
        interstitial: string.Join(", ",
            AdsDocuments.Placement("GamePlayComplete", "Unity"),
            AdsDocuments.Placement("GamePlayFail", "Unity"),
            AdsDocuments.Placement("PauseBtn", "Unity")),
        rewarded: AdsDocuments.Placement("LvlRetryRewarded", "Unity"));

    public LevelRig()
    {
        _game.ServingUnityVideos(Document);
        Engine.Scenes.Register(BootScene, _ =>
        {
            var kit = Engine.CreateObject("RkPlugins");
            kit.AddComponent<RkAllPluginsDonotDestroy>();
            kit.CreateChild("RkLogsManager").AddComponent<RkLogsManager>(l => l._DebugLog = true);
            kit.CreateChild(RkAdsManager.SceneObjectName).AddComponent<RkAdsManager>();
            kit.CreateChild("RkAnalyticsManager").AddComponent<RkAnalyticsManager>();
        });
        Engine.Scenes.Register(SceneNames.MainMenu, _ => Engine.CreateObject("Main menu stand-in"));
        GamePlayScene.Register(Engine);
        Host.LoadScene(BootScene);
        Host.RunFrames(3, Step);
    }

    public HeadlessHost Host => _game.Host;

    public Engine Engine => Host.Engine;

    public FakeAdSdks Fakes => _game.Fakes;

    public RecordingFlurry Flurry => _game.Flurry;

    public GamePlayManager Manager => GamePlayManager.instance!;

    public GamePlayUIManager Ui => GamePlayUIManager.instance!;

    public CarController? Car => CarController.ActivePlayerCar(Engine);

    public string? ActiveScene => Engine.Scenes.Active?.Name;

    /// <summary>Opens a level as the level list would and runs until its objective dialog is up.</summary>
    public void Open(int mode, int level)
    {
        GameAutopilot.OpenLevel(Engine, mode, level);
        Host.RunFrames(2, Step);
        Assert.True(Ui._ObjectiveScreen!.ActiveInHierarchy, "the objective dialog is not up");
    }

    /// <summary>Opens a level and confirms its objective by clicking the dialog's OK button.</summary>
    public void Start(int mode, int level)
    {
        Open(mode, level);
        ClickButton(Ui._ObjectiveScreen!, 0);
        Assert.Equal(LevelPhase.Running, Manager.Phase);
    }

    public GameAutopilot StartAutopilot(AutopilotOptions? options = null) => GameAutopilot.Attach(Engine, options);

    /// <summary>Clicks the button of <paramref name="dialog"/> that passes <paramref name="number"/>, and runs the frame that takes it.</summary>
    public void ClickButton(SceneObject dialog, int number)
    {
        var button = dialog.GetComponentsInChildren<UiButton>().FirstOrDefault(b => b.ButtonNumber == number)
            ?? throw new InvalidOperationException($"'{dialog.Name}' has no button {number}.");
        Host.Click(button.SceneObject, Step);
    }

    /// <summary>Clicks the HUD button named <paramref name="name"/>.</summary>
    public void ClickHud(string name)
    {
        var button = Engine.FindObjectsOfType<UiButton>().First(b => b.SceneObject.Name == name);
        Host.Click(button.SceneObject, Step);
    }

    public bool RunUntil(Func<bool> condition, double seconds) => Host.RunUntil(condition, seconds, Step);

    public void Run(double seconds) => Host.RunSeconds(seconds, Step);

    public bool Shown(SceneObject? screen) => screen is { ActiveInHierarchy: true };

    /// <summary>The kit log lines that say an interstitial was asked for at <paramref name="placement"/>.</summary>
    public int InterstitialRequests(string placement) =>
        Host.LogLines.Count(l => l.Text.Contains("ShowInterstitial(): PlaceholderName " + placement + " Found", StringComparison.Ordinal));

    public void Dispose() => _game.Dispose();
}
