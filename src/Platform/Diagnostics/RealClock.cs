using System.Diagnostics;

namespace CityFare.Platform.Diagnostics;

/// <summary>
/// Real elapsed time, independent of the engine's scaled time: bounds on waits, start-up timings. It is the
/// one place the system reads a stopwatch or the wall clock, so a change of time source happens here.
/// </summary>
public sealed class RealClock
{
// This file is the clock: the one place that reads the stopwatch and the process start (see build/banned/).
#pragma warning disable RS0030
    private readonly Stopwatch _watch = new();

    /// <summary>True once <see cref="Restart"/> has been called.</summary>
    public bool IsRunning => _watch.IsRunning;

    /// <summary>Time since the last <see cref="Restart"/>; zero before the first.</summary>
    public TimeSpan Elapsed => _watch.Elapsed;

    /// <summary>A clock that starts at once.</summary>
    public static RealClock StartNew()
    {
        var clock = new RealClock();
        clock.Restart();
        return clock;
    }

    /// <summary>Starts counting again from zero.</summary>
    public void Restart() => _watch.Restart();

    /// <summary>Real time since this process started.</summary>
    public static TimeSpan SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return DateTime.Now - process.StartTime;
    }
#pragma warning restore RS0030
}
