using System.Diagnostics;

namespace CityFare.Platform.Desktop.Hosting;

/// <summary>
/// Holds the frame rate to a limit where vsync is off or not honoured (a virtual display, some
/// drivers): after a frame it sleeps until that frame's share of time is over, spinning only
/// for the last fraction of a millisecond, so the processor rests instead of drawing frames
/// nobody sees. Frames are due on a steady beat; one that ran late starts the beat again.
/// </summary>
internal sealed class FrameLimiter
{
    /// <summary>Left to spinning, because a sleep may overshoot by about this much.</summary>
    private static readonly long SpinTicks = Stopwatch.Frequency / 1000 * 3 / 4;

    private long _due;

    /// <summary>Waits out the rest of the frame for <paramref name="framesPerSecond"/>; 0 or less returns at once.</summary>
    public void Wait(int framesPerSecond)
    {
        if (framesPerSecond <= 0)
        {
            _due = 0;
            return;
        }
        var period = Stopwatch.Frequency / framesPerSecond;
        var now = Stopwatch.GetTimestamp();
        _due = _due == 0 || now - _due > period ? now + period : _due + period;
        while (true)
        {
            var left = _due - Stopwatch.GetTimestamp();
            if (left <= 0)
            {
                return;
            }
            if (left > SpinTicks)
            {
                Thread.Sleep(TimeSpan.FromTicks((left - SpinTicks) * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            }
            else
            {
                Thread.SpinWait(64);
            }
        }
    }
}
