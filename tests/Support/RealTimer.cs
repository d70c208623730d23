namespace CityFare.Support;

/// <summary>Real time since <see cref="StartNew"/>, read from <see cref="TimeProvider.System"/>: how the tests bound their waits.</summary>
public readonly struct RealTimer
{
    private readonly long _startedAt;

    private RealTimer(long startedAt) => _startedAt = startedAt;

    /// <summary>Real time passed since the timer started.</summary>
    public TimeSpan Elapsed => TimeProvider.System.GetElapsedTime(_startedAt);

    /// <summary>A timer that starts now.</summary>
    public static RealTimer StartNew() => new(TimeProvider.System.GetTimestamp());
}
