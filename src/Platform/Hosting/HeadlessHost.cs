using CityFare.Platform.Diagnostics;
using CityFare.Platform.Engine;
using CityFare.Platform.Input;
using CityFare.Platform.Physics;

namespace CityFare.Platform.Hosting;

/// <summary>
/// Runs an engine without a window: builds scenes by name, runs frames with a chosen delta,
/// clicks buttons, injects input and exposes the log. Every test drives the game through it.
/// By default it works in a fresh temporary data folder that is removed on dispose.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The frame length used when none is given: a 60 Hz frame.</summary>
    public const float DefaultDelta = 1f / 60f;

    private readonly bool _ownsFolder;

    /// <summary>An engine for <paramref name="appIdentifier"/>, in <paramref name="dataFolder"/> or a fresh temporary folder.</summary>
    public HeadlessHost(string appIdentifier = "com.cityfare.taxi", string? dataFolder = null)
    {
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("cityfare-test-").FullName;
        AppHost = new HeadlessAppHost(appIdentifier);
        Engine = new Engine.Engine(AppHost, DataFolder);
    }

    /// <summary>The engine the host runs.</summary>
    public Engine.Engine Engine { get; }

    /// <summary>The host side the engine sees: app identifier, opened addresses, quit requests.</summary>
    public HeadlessAppHost AppHost { get; }

    /// <summary>Where stored preferences and other files of this run go.</summary>
    public string DataFolder { get; }

    /// <summary>The engine's input, for tests to press keys and buttons.</summary>
    public InputState Input => Engine.Input;

    /// <summary>The engine's log.</summary>
    public PlatformLog Log => Engine.Log;

    /// <summary>The log lines written so far (the most recent few thousand).</summary>
    public IReadOnlyList<LogLine> LogLines => Engine.Log.Lines;

    /// <summary>Builds the named scene at once, as the engine does for a requested load.</summary>
    public void LoadScene(string name) => Engine.Scenes.LoadNow(name);

    /// <summary>Runs one frame of <paramref name="delta"/> real seconds.</summary>
    public void RunFrame(float delta = DefaultDelta) => Engine.RunFrame(delta);

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="delta"/> real seconds each.</summary>
    public void RunFrames(int count, float delta = DefaultDelta)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.RunFrame(delta);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public void RunSeconds(double seconds, float delta = DefaultDelta)
    {
        var frames = (int)Math.Ceiling(seconds / delta - 1e-6);
        RunFrames(frames, delta);
    }

    /// <summary>Runs frames until the condition holds or <paramref name="maxSeconds"/> of real time pass; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds, float delta = DefaultDelta)
    {
        var elapsed = 0.0;
        while (!condition())
        {
            if (elapsed >= maxSeconds)
            {
                return false;
            }
            Engine.RunFrame(delta);
            elapsed += delta;
        }
        return true;
    }

    /// <summary>Clicks a button object and runs the frame that dispatches the click.</summary>
    public void Click(SceneObject button, float delta = DefaultDelta)
    {
        Engine.QueueClick(button);
        Engine.RunFrame(delta);
    }

    /// <summary>Holds a key down for one frame, then releases it on the next.</summary>
    public void PressKey(Key key, float delta = DefaultDelta)
    {
        Input.SetKey(key, true);
        Engine.RunFrame(delta);
        Input.SetKey(key, false);
        Engine.RunFrame(delta);
    }

    /// <summary>The app goes to the background, as when the window loses focus.</summary>
    public void Pause() => Engine.NotifyPaused();

    /// <summary>The app comes back to the foreground.</summary>
    public void Resume() => Engine.NotifyResumed();

    /// <summary>The app closes: quitting hooks run and preferences are flushed.</summary>
    public void Quit() => Engine.NotifyQuitting();

    /// <summary>Frees the physics world and removes the data folder if the host made it.</summary>
    public void Dispose()
    {
        Engine.Services.Get<PhysicsWorld>()?.Dispose();
        if (!_ownsFolder)
        {
            return;
        }
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by the OS; the temp folder is cleaned up by the system.
        }
    }
}
