namespace CityFare.Platform.Desktop.Hosting;

/// <summary>
/// Holds the frame rate to a limit where vsync is off or not honoured (a virtual display, some
/// drivers): after a frame it sleeps until that frame's share of time is over, spinning only
/// for the last two milliseconds (a sleep on a busy machine may wake late), so the processor
/// rests instead of drawing frames nobody sees. Frames are due on a steady beat: after a slow frame the next ones are not
/// waited for until the beat is caught up, so the rate holds; more than three frames behind, the
/// beat starts again.
/// </summary>
internal sealed class FrameLimiter
{
    private static readonly TimeProvider Clock = TimeProvider.System;

    /// <summary>Left to spinning, because a sleep may overshoot by about this much.</summary>
    private static readonly long SpinTicks = Clock.TimestampFrequency / 1000 * 2;

    /// <summary>How many frames behind the beat may fall and still be caught up.</summary>
    private const int CatchUpFrames = 3;

    private long _due;

    /// <summary>Waits out the rest of the frame for <paramref name="framesPerSecond"/>; 0 or less returns at once.</summary>
    public void Wait(int framesPerSecond)
    {
        if (framesPerSecond <= 0)
        {
            _due = 0;
            return;
        }
        var period = Clock.TimestampFrequency / framesPerSecond;
        var now = Clock.GetTimestamp();
        if (_due == 0 || now - (_due + period) > period * CatchUpFrames)
        {
            // The first frame, or too far behind to catch up: the beat starts again here.
            _due = now;
            return;
        }
        _due += period;
        while (true)
        {
            var left = _due - Clock.GetTimestamp();
            if (left <= 0)
            {
                return;
            }
            if (left > SpinTicks)
            {
                Thread.Sleep(TimeSpan.FromTicks((left - SpinTicks) * TimeSpan.TicksPerSecond / Clock.TimestampFrequency));
            }
            else
            {
                Thread.SpinWait(64);
            }
        }
    }
}
