using CityFare.Platform.Engine;

namespace CityFare.Kit.Remote;

/// <summary>
/// The blocking configuration fetches of a start-up share one bound: all of them together hold
/// the main thread for at most the bound, so a dead server costs one bound, not one per document.
/// Each fetch may wait for what the earlier ones left. Time is read from the engine's
/// <see cref="TimeProvider"/> service (the system clock when none is set).
/// </summary>
public sealed class StartupFetchWindow(TimeProvider time)
{
    private TimeSpan? _bound;
    private TimeSpan _spent;

    public static StartupFetchWindow For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrAdd(() => new StartupFetchWindow(engine.Services.Get<TimeProvider>() ?? TimeProvider.System));
    }

    /// <summary>How long a fetch starting now may wait; the first fetch's <paramref name="bound"/> is the total.</summary>
    public TimeSpan Allowance(TimeSpan bound)
    {
        _bound ??= bound;
        var left = _bound.Value - _spent;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>Sends <paramref name="request"/> and holds the caller until it is done or the allowance is used up.</summary>
    public RemoteDocumentRequest WaitBlocking(RemoteDocumentRequest request, TimeSpan bound)
    {
        ArgumentNullException.ThrowIfNull(request);
        var allowance = Allowance(bound);
        var started = time.GetTimestamp();
        request.WaitBlocking(allowance, time);
        // A fetch that waited out its allowance used all of it, whatever the clocks' grain says.
        _spent = request.GaveUp ? _bound!.Value : _spent + time.GetElapsedTime(started);
        return request;
    }
}
