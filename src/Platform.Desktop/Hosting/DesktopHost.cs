using System.Diagnostics;
using CityFare.Platform.Audio;
using CityFare.Platform.Desktop.Audio;
using CityFare.Platform.Desktop.Input;
using CityFare.Platform.Desktop.Rendering;
using CityFare.Platform.Diagnostics;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;
using Raylib_cs;
using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.Desktop.Hosting;

/// <summary>
/// Runs an engine in a Raylib window: feeds input, runs the frame (the scene is drawn at the
/// frame's draw stage, overlays such as the UI on top), plays the audio mixer, sends paused /
/// resumed on focus changes and quitting on close, and takes the unattended screenshot.
/// </summary>
public sealed class DesktopHost
{
    private readonly DesktopOptions _options;
    private readonly DesktopAppHost _appHost;
    private readonly List<IDesktopOverlay> _overlays = [];
    private readonly SceneRenderer _renderer;
    private readonly TimeProvider _time = TimeProvider.System;
    private long _openedAt;
    private readonly FrameLimiter _limiter = new();
    private bool _focused = true;
    private bool _screenshotTaken;
    private double _firstFrameAt = -1;
    private bool _screenshotDue;

    public DesktopHost(DesktopOptions options, string appIdentifier, string dataFolder, PlatformLog log)
    {
        _options = options;
        _appHost = new DesktopAppHost(appIdentifier, log);
        Engine = new GameEngine(_appHost, dataFolder, log);
        _renderer = new SceneRenderer(log);
        Engine.AddSystem(new DrawStage(this));
    }

    public GameEngine Engine { get; }

    /// <summary>Seconds from opening the window to the first scene's first frame on screen.</summary>
    public double FirstFrameSeconds { get; private set; }

    /// <summary>Draw calls of the last frame's main 3D pass.</summary>
    public int DrawCalls => _renderer.DrawCalls;

    /// <summary>Draws and triangles per pass of the last frame.</summary>
    public RenderStats RenderStats => _renderer.Stats;

    /// <summary>Raised after every frame is shown, the first scene's first picture included (benchmarks time the frames with it).</summary>
    public event Action? FrameEnded;

    public void AddOverlay(IDesktopOverlay overlay) => _overlays.Add(overlay);

    /// <summary>Opens the window, loads <paramref name="firstScene"/> and runs until closed; returns the exit code.</summary>
    public int Run(string firstScene)
    {
        var flags = ConfigFlags.ResizableWindow;
        var display = DisplaySettings.Of(Engine);
        var multisample = display.AntiAliasing == AntiAliasing.Multisample;
        if (multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        _renderer.SmoothEdges = !multisample;
        if (_options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibTrace.Install(Engine.Log);
        Raylib.SetConfigFlags(flags);
        _openedAt = _time.GetTimestamp();
        // A software GL takes a good part of a second to open the window, so the first scene is
        // built meanwhile; nothing else touches the engine until the build is joined.
        var build = Task.Factory.StartNew(() => BuildFirstScene(firstScene), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            // The build worker is joined before the engine is touched again: blocking here is the point.
#pragma warning disable RS0030
            build.GetAwaiter().GetResult();
#pragma warning restore RS0030
            Engine.Log.Error("Window: could not open a window (no display?).");
            Engine.NotifyQuitting();
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        _focused = Raylib.IsWindowFocused();
        Raylib.SetWindowMinSize(640, 360);
        if (_options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
        _renderer.Load();
        RaylibAudioOutput? audio = null;
        try
        {
            // Joins the build worker, as above.
#pragma warning disable RS0030
            build.GetAwaiter().GetResult();
#pragma warning restore RS0030
            foreach (var o in _overlays)
            {
                o.Load();
            }
            audio = new RaylibAudioOutput(AudioMixer.Of(Engine), Engine.Log, _options.RecordAudioPath);
            audio.Start();
            // The first frame may block on start-up fetches; the first scene is on screen meanwhile.
            DrawFrame();
            FirstFrameSeconds = _time.GetElapsedTime(_openedAt).TotalSeconds;
            _firstFrameAt = FirstFrameSeconds;
            double sinceStart;
            using (var process = Process.GetCurrentProcess())
            {
                sinceStart = (DateTime.UtcNow - process.StartTime.ToUniversalTime()).TotalSeconds;
            }
            Engine.Log.Info($"First frame after {FirstFrameSeconds:0.000} s ({sinceStart:0.000} s from process start).");
            FrameEnded?.Invoke();
            Loop(audio);
        }
        finally
        {
            Engine.NotifyQuitting();
            audio?.Stop();
            foreach (var o in _overlays)
            {
                o.Unload();
            }
            _renderer.Unload();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>Loads the first scene, merges its static scenery and lets the overlays prepare it: none of it needs the window.</summary>
    private void BuildFirstScene(string name)
    {
        Engine.Scenes.LoadNow(name);
        RenderScene.Of(Engine).StaticBatches.Rebuild();
        foreach (var o in _overlays)
        {
            o.Prepare(Engine, _options.Width, _options.Height);
        }
    }

    private void Loop(RaylibAudioOutput audio)
    {
        var first = true;
        while (!Raylib.WindowShouldClose() && !_appHost.QuitRequested)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                Raylib.ToggleBorderlessWindowed();
            }
            TrackFocus();
            RaylibInput.Feed(Engine.Input, Engine.Log);
            Engine.RunFrame(first ? 0f : (float)(_options.FixedFrameSeconds ?? Raylib.GetFrameTime()));
            first = false;
            audio.Pump();
            FrameEnded?.Invoke();
            _limiter.Wait(DisplaySettings.Of(Engine).FrameLimit);
            if (_options.ExitAfter is { } exitAfter && SinceFirstFrame >= exitAfter)
            {
                break;
            }
        }
        if (_options.ScreenshotPath is not null && !_screenshotTaken && !Raylib.WindowShouldClose())
        {
            // Quitting before the screenshot's time still leaves the picture that was asked for.
            _screenshotDue = true;
            Engine.RunFrame(Raylib.GetFrameTime());
        }
    }

    /// <summary>Seconds since the first frame was shown; negative before it.</summary>
    private double SinceFirstFrame => _firstFrameAt < 0 ? -1 : _time.GetElapsedTime(_openedAt).TotalSeconds - _firstFrameAt;

    private void TrackFocus()
    {
        var focused = Raylib.IsWindowFocused();
        if (focused == _focused)
        {
            return;
        }
        _focused = focused;
        if (focused)
        {
            Engine.NotifyResumed();
        }
        else
        {
            Engine.Input.ReleaseAll();
            Engine.NotifyPaused();
        }
    }

    private void DrawFrame()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        _renderer.Draw(Engine, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        foreach (var o in _overlays)
        {
            o.Draw(Engine, width, height);
        }
        if (_options.ScreenshotPath is { } path && !_screenshotTaken && (_screenshotDue || SinceFirstFrame >= _options.ScreenshotAfter))
        {
            _screenshotTaken = true;
            Screenshot.Save(path, Engine.Log);
        }
        Raylib.EndDrawing();
    }

    /// <summary>Draws at the frame's draw stage, after late-frame hooks and before a requested scene load.</summary>
    private sealed class DrawStage(DesktopHost host) : IEngineSystem
    {
        public FrameStage Stage => FrameStage.Draw;

        public void Run(GameEngine engine) => host.DrawFrame();
    }
}
