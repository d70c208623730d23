using CityFare.Platform.Diagnostics;
using CityFare.Platform.Engine;

namespace CityFare.Kit.Remote;

/// <summary>
/// The blocking configuration fetches of a start-up share one bound: the first opens a window
/// of the bound's length and every fetch that starts inside it waits only for what is left of
/// it, so a dead server holds the start-up for one bound, not one bound per document. A fetch
/// that starts after the window has closed opens a new one.
/// </summary>
public sealed class StartupFetchWindow
{
    private readonly RealClock _clock = new();
    private TimeSpan _bound;

    public static StartupFetchWindow For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrAdd(() => new StartupFetchWindow());
    }

    /// <summary>How long a fetch starting now may wait, given the configured <paramref name="bound"/>.</summary>
    public TimeSpan Allowance(TimeSpan bound)
    {
        if (!_clock.IsRunning || _clock.Elapsed >= _bound)
        {
            _bound = bound;
            _clock.Restart();
        }
        var left = _bound - _clock.Elapsed;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }
}
