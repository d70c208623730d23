using System.Collections.Concurrent;
using CityFare.Platform.Engine;
using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.Sdk.Ads;

/// <summary>
/// Brings the desktop test networks' notifications to the main thread: actions posted from any
/// thread, or scheduled some real seconds ahead, run at the input stage of a later frame. A
/// notification that throws is logged and the others still run.
/// </summary>
public sealed class AdSdkDispatcher : IEngineSystem
{
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<(double Due, Action Action)> _scheduled = [];
    private readonly GameEngine _engine;

    private AdSdkDispatcher(GameEngine engine) => _engine = engine;

    /// <summary>The engine's dispatcher, added to its frame on first use.</summary>
    public static AdSdkDispatcher Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrAdd(() =>
        {
            var dispatcher = new AdSdkDispatcher(engine);
            engine.AddSystem(dispatcher);
            return dispatcher;
        });
    }

    public FrameStage Stage => FrameStage.Input;

    /// <summary>Actions waiting to run.</summary>
    public int Pending => _posted.Count + _scheduled.Count;

    /// <summary>Runs <paramref name="action"/> on the main thread at the next frame; safe from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>Runs <paramref name="action"/> on the main thread once <paramref name="seconds"/> of real time have passed.</summary>
    public void After(double seconds, Action action) =>
        Post(() => _scheduled.Add((_engine.Time.UnscaledTime + Math.Max(0, seconds), action)));

    public void Run(GameEngine engine)
    {
        // Posted actions may schedule others; those join the list before it is checked.
        var count = _posted.Count;
        for (var i = 0; i < count && _posted.TryDequeue(out var action); i++)
        {
            Invoke(action);
        }
        var now = engine.Time.UnscaledTime;
        for (var i = 0; i < _scheduled.Count;)
        {
            if (_scheduled[i].Due <= now + 1e-9)
            {
                var due = _scheduled[i].Action;
                _scheduled.RemoveAt(i);
                Invoke(due);
            }
            else
            {
                i++;
            }
        }
    }

    private void Invoke(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _engine.Log.Error($"Ad network notification threw: {ex}");
        }
    }
}
