using System.Numerics;
using CityFare.Platform.Audio;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;
using CityFare.Platform.UI;
using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.Sdk.Ads;

/// <summary>
/// Where the desktop test networks put their ads: full-screen ads on a canvas above everything,
/// banners on a canvas just below it. Both survive scene changes, as a phone's ad views do.
/// One full-screen ad at a time; while it is up the game's audio is muted and its scaled time
/// stands still, as a phone stops the game under an ad's own screen.
/// </summary>
internal sealed class TestAdScreens
{
    private readonly GameEngine engine;
    private readonly DesktopAdSettings settings;

    public TestAdScreens(GameEngine engine, DesktopAdSettings settings)
    {
        this.engine = engine;
        this.settings = settings;
        engine.Time.AddHold(() => IsShowing);
    }

    public const int FullScreenSortOrder = 30000;
    public const int BannerSortOrder = 29000;

    private SceneObject? _fullScreenRoot;
    private SceneObject? _bannerRoot;
    private TestAdOverlay? _showing;
    private float _volumeBeforeAd;

    public bool IsShowing => _showing is { IsDestroyed: false };

    /// <summary>Covers the game with a test interstitial that can be closed after a few seconds; false when another ad is up.</summary>
    public bool ShowInterstitial(string network, string detail, Action closed) =>
        Show(network, detail, videoSeconds: 0, rewarded: null, closed);

    /// <summary>Plays a test video; <paramref name="rewarded"/> runs only when it is watched to the end.</summary>
    public bool ShowRewarded(string network, string detail, Action rewarded, Action closed) =>
        Show(network, detail, Math.Max(0.1, settings.RewardedVideoSeconds), rewarded, closed);

    /// <summary>A hidden banner of <paramref name="size"/> canvas units at <paramref name="anchor"/> of the screen.</summary>
    public TestBanner CreateBanner(string network, string detail, Vector2 anchor, Vector2 size, bool fullWidth = false)
    {
        var root = Root(ref _bannerRoot, "Test ad banners", BannerSortOrder);
        return TestBanner.Build(root, network, detail, anchor, size, fullWidth);
    }

    private bool Show(string network, string detail, double videoSeconds, Action? rewarded, Action closed)
    {
        if (IsShowing)
        {
            engine.Log.Error($"{network} (test): another full-screen ad is already up");
            return false;
        }
        var root = Root(ref _fullScreenRoot, "Test ad screen", FullScreenSortOrder);
        var mixer = AudioMixer.Of(engine);
        _volumeBeforeAd = mixer.MasterVolume;
        mixer.MasterVolume = 0f;
        _showing = TestAdOverlay.Build(root, network, detail, settings.CloseAfterSeconds, videoSeconds, rewarded, () =>
        {
            _showing = null;
            AudioMixer.Of(engine).MasterVolume = _volumeBeforeAd;
            closed();
        });
        return true;
    }

    private SceneObject Root(ref SceneObject? root, string name, int sortOrder)
    {
        if (root is not { IsDestroyed: false })
        {
            root = TestAdUi.SurvivingCanvas(engine, name, sortOrder);
        }
        return root;
    }
}

/// <summary>
/// One full-screen test ad. An interstitial's close button wakes after the close delay; a rewarded
/// video runs its progress bar in real time, pays out when it reaches the end, and can be closed
/// at any moment (early, for nothing). Escape acts as the close button.
/// </summary>
public sealed class TestAdOverlay : Component
{
    private double _closeAfter;
    private double _videoSeconds;
    private double _elapsed;
    private Action? _rewarded;
    private Action? _closed;
    private UiButton? _close;
    private UiText? _closeLabel;
    private UiImage? _progress;
    private UiText? _status;

    public string Network { get; private set; } = "";

    public bool IsRewarded => _videoSeconds > 0;

    /// <summary>The rewarded video played to its end.</summary>
    public bool RewardEarned { get; private set; }

    public SceneObject CloseButton => _close!.SceneObject;

    public bool CanClose => IsRewarded || _elapsed >= _closeAfter;

    internal static TestAdOverlay Build(SceneObject canvas, string network, string detail, double closeAfter, double videoSeconds, Action? rewarded, Action closed)
    {
        var brand = TestAdUi.BrandColor(network);
        var screen = TestAdUi.Fill(canvas, network + " test ad", TestAdUi.Ink.WithAlpha(0.96f), takesPointer: true);
        var overlay = screen.AddComponent<TestAdOverlay>(o =>
        {
            o.Network = network;
            o._closeAfter = Math.Max(0, closeAfter);
            o._videoSeconds = videoSeconds;
            o._rewarded = rewarded;
            o._closed = closed;
        });
        screen.AddComponent<UiBackHandler>(b => b.OnBack = () => overlay.TryClose());

        var card = TestAdUi.Panel(screen, "Card", UiAnchor.Center, new Vector2(820f, 470f), new Color(0.97f, 0.97f, 0.98f), radius: 18f);
        card.GetComponent<UiImage>()!.Shadow = UiShadow.Soft;
        var band = TestAdUi.Panel(card, "Header", UiAnchor.Top, new Vector2(820f, 74f), brand, radius: 18f);
        TestAdUi.Label(band, "Network", UiAnchor.Center, new Vector2(780f, 60f),
            network + (overlay.IsRewarded ? "  ·  Rewarded video" : "  ·  Interstitial"), 34f, Color.White, bold: true);
        TestAdUi.Label(card, "Test ad", new Vector2(0.5f, 0.68f), new Vector2(760f, 110f), "TEST AD", 96f, brand, bold: true);
        TestAdUi.Label(card, "Detail", new Vector2(0.5f, 0.5f), new Vector2(760f, 60f), detail, 24f, TestAdUi.Ink);

        if (overlay.IsRewarded)
        {
            var track = TestAdUi.Panel(card, "Progress track", new Vector2(0.5f, 0.4f), new Vector2(640f, 22f), new Color(0.85f, 0.86f, 0.89f), radius: 11f, takesPointer: false);
            var bar = TestAdUi.Fill(track, "Progress", brand, takesPointer: false).GetComponent<UiImage>()!;
            bar.FillMethod = UiFillMethod.Horizontal;
            bar.FillAmount = 0f;
            bar.CornerRadius = 11f;
            overlay._progress = bar;
            overlay._status = TestAdUi.Label(card, "Status", new Vector2(0.5f, 0.31f), new Vector2(640f, 36f), "", 24f, TestAdUi.Ink);
        }

        var button = TestAdUi.Panel(card, "Close", new Vector2(0.5f, 0.04f), new Vector2(300f, 58f), TestAdUi.Ink, radius: 12f);
        button.Transform.LocalPosition = new Vector3(0f, 12f, 0f);
        overlay._close = button.AddComponent<UiButton>();
        overlay._close.AddHandler(overlay.TryClose);
        overlay._closeLabel = TestAdUi.Label(button, "Label", UiAnchor.Center, new Vector2(280f, 48f), "", 26f, Color.White, bold: true);
        overlay.Refresh();
        UiSystem.Of(canvas.Engine).Focus(overlay._close);
        return overlay;
    }

    /// <summary>Closes the ad when its close button is awake; a rewarded video closed early pays nothing.</summary>
    public void TryClose()
    {
        if (!CanClose || IsDestroyed)
        {
            return;
        }
        var closed = _closed;
        _closed = null;
        SceneObject.Destroy();
        closed?.Invoke();
    }

    protected internal override void OnFrame()
    {
        _elapsed += Engine.Time.UnscaledDeltaTime;
        if (IsRewarded && !RewardEarned && _elapsed >= _videoSeconds)
        {
            RewardEarned = true;
            _rewarded?.Invoke();
        }
        Refresh();
    }

    private void Refresh()
    {
        if (IsRewarded)
        {
            _progress!.FillAmount = (float)Math.Min(1, _elapsed / _videoSeconds);
            _status!.Text = RewardEarned ? "Reward earned!" : $"Reward in {Math.Ceiling(_videoSeconds - _elapsed):0} s";
            _closeLabel!.Text = RewardEarned ? "Close" : "Skip (no reward)";
        }
        else
        {
            _closeLabel!.Text = CanClose ? "Close" : $"Close in {Math.Ceiling(_closeAfter - _elapsed):0}";
        }
        _close!.Interactable = CanClose;
    }
}

/// <summary>A test banner: a labelled strip in the network's colour at its place on the screen.</summary>
public sealed class TestBanner : Component
{
    public string Network { get; private set; } = "";

    public bool IsVisible => !IsDestroyed && SceneObject.ActiveSelf;

    internal static TestBanner Build(SceneObject canvas, string network, string detail, Vector2 anchor, Vector2 size, bool fullWidth)
    {
        var panel = TestAdUi.Panel(canvas, network + " test banner", anchor, size, TestAdUi.BrandColor(network), radius: 6f);
        if (fullWidth)
        {
            var rect = panel.GetComponent<UiRect>()!;
            rect.AnchorMin = new Vector2(0f, anchor.Y);
            rect.AnchorMax = new Vector2(1f, anchor.Y);
            rect.SizeDelta = new Vector2(0f, size.Y);
        }
        var width = MathF.Max(40f, size.X - 16f);
        TestAdUi.Label(panel, "Title", new Vector2(0.5f, 0.92f), new Vector2(width, size.Y * 0.5f), network + " · TEST BANNER", 18f, Color.White, bold: true);
        TestAdUi.Label(panel, "Detail", new Vector2(0.5f, 0.08f), new Vector2(width, size.Y * 0.38f), detail, 13f, Color.White);
        var banner = panel.AddComponent<TestBanner>(b => b.Network = network);
        panel.SetActive(false);
        return banner;
    }

    public void Show()
    {
        if (!IsDestroyed)
        {
            SceneObject.SetActive(true);
        }
    }

    public void Hide()
    {
        if (!IsDestroyed)
        {
            SceneObject.SetActive(false);
        }
    }

    public void Remove()
    {
        if (!IsDestroyed)
        {
            SceneObject.Destroy();
        }
    }
}
