namespace CityFare.Platform.Engine;

/// <summary>Waits a routine can yield. Yielding null waits one frame.</summary>
public static class Wait
{
    /// <summary>Scaled seconds: the wait stands still while the time scale is 0.</summary>
    public static WaitSeconds Seconds(double seconds) => new(seconds, scaled: true);

    /// <summary>Real seconds, unaffected by the time scale.</summary>
    public static WaitSeconds RealSeconds(double seconds) => new(seconds, scaled: false);

    /// <summary>Until <paramref name="condition"/> is true, checked once a frame; a condition that throws ends the wait.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

/// <summary>A wait of a number of seconds, scaled or real; made by <see cref="Wait.Seconds"/> and <see cref="Wait.RealSeconds"/>.</summary>
public sealed class WaitSeconds(double seconds, bool scaled)
{
    public double Seconds { get; } = seconds;

    public bool Scaled { get; } = scaled;
}

/// <summary>A wait until a condition holds; made by <see cref="Wait.Until"/>.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
