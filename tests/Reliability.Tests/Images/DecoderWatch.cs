namespace CityFare.Reliability.Tests.Images;

/// <summary>
/// Runs decoding checks on a worker thread so that a decoder that never returns fails the test
/// instead of stopping the whole run. A decoder stuck in a loop cannot be stopped, so once one
/// is stuck the watch passes over the rest of its test's samples rather than leave more threads
/// spinning; the sample that got stuck is the one reported.
/// </summary>
public sealed class DecoderWatch
{
    /// <summary>Far beyond what decoding a few kilobytes takes; only a decoder that never returns reaches it.</summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(5);

    private volatile bool _stuck;

    public void Run(Action check)
    {
        if (_stuck)
        {
            return;
        }
        var work = Task.Factory.StartNew(check, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // The watch exists to block for a bounded time on a decoder that may never return.
#pragma warning disable RS0030
        if (!work.Wait(Bound))
        {
            _stuck = true;
            Assert.Fail($"decoding did not return within {Bound.TotalSeconds} s");
        }
        work.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }
}
