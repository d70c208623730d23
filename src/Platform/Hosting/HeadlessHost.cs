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
    public const float DefaultDelta = 1f / 60f;

    private readonly bool _ownsFolder;

    public HeadlessHost(string appIdentifier = "com.cityfare.taxi", string? dataFolder = null)
    {
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("cityfare-test-").FullName;
        AppHost = new HeadlessAppHost(appIdentifier);
        Engine = new Engine.Engine(AppHost, DataFolder);
    }

    public Engine.Engine Engine { get; }

    public HeadlessAppHost AppHost { get; }

    public string DataFolder { get; }

    public InputState Input => Engine.Input;

    public PlatformLog Log => Engine.Log;

    public IReadOnlyList<LogLine> LogLines => Engine.Log.Lines;

    public void LoadScene(string name) => Engine.Scenes.LoadNow(name);

    public void RunFrame(float delta = DefaultDelta) => Engine.RunFrame(delta);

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

    public void Pause() => Engine.NotifyPaused();

    public void Resume() => Engine.NotifyResumed();

    public void Quit() => Engine.NotifyQuitting();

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
