namespace CityFare.Platform.Engine;

/// <summary>Waits a routine can yield. Yielding null waits one frame.</summary>
public static class Wait
{
    /// <summary>Scaled seconds: the wait stands still while the time scale is 0.</summary>
    public static WaitSeconds Seconds(double seconds) => new(seconds, scaled: true);

    /// <summary>Real seconds, unaffected by the time scale.</summary>
    public static WaitSeconds RealSeconds(double seconds) => new(seconds, scaled: false);

    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

public sealed class WaitSeconds(double seconds, bool scaled)
{
    public double Seconds { get; } = seconds;

    public bool Scaled { get; } = scaled;
}

public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
