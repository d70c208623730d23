using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace CityFare.Reliability.Tests.Images;

/// <summary>
/// Runs decoding checks on a thread of their own so that a decoder that never returns fails the test
/// instead of stopping the whole run. The bound is the CPU time that thread has used, not the time on
/// the clock: a busy machine can keep a decode waiting for the processor for seconds, but it cannot make
/// it burn seconds of processor time. A decoder blocked without spinning is caught by a bound on the
/// clock far above any real decode. A decoder stuck in a loop cannot be stopped, so once one is stuck
/// the watch passes over the rest of its test's samples rather than leave more threads spinning; the
/// sample that got stuck is the one reported.
/// </summary>
public sealed class DecoderWatch(TimeSpan cpuBound, TimeSpan clockBound)
{
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(100);

    private volatile bool _stuck;

    /// <summary>Decoding a few kilobytes takes milliseconds; only a decoder that never returns reaches these.</summary>
    public DecoderWatch()
        : this(TimeSpan.FromSeconds(20), TimeSpan.FromMinutes(10))
    {
    }

    public void Run(Action check)
    {
        if (_stuck)
        {
            return;
        }
        ExceptionDispatchInfo? failure = null;
        int? threadId = null;
        using var started = new ManualResetEventSlim();
        var worker = new Thread(() =>
        {
            threadId = SystemThreadId();
            started.Set();
            try
            {
                check();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        })
        { IsBackground = true, Name = "decoder under watch" };
        var start = TimeProvider.System.GetTimestamp();
        worker.Start();
        started.Wait();
        while (!worker.Join(Poll))
        {
            var cpu = threadId is { } id ? CpuTime(id) : null;
            var clock = TimeProvider.System.GetElapsedTime(start);
            if (cpu > cpuBound || clock > clockBound)
            {
                _stuck = true;
                Assert.Fail($"decoding did not return: {cpu?.TotalSeconds:0.0} s of processor time on its thread, {clock.TotalSeconds:0} s on the clock");
            }
        }
        failure?.Throw();
    }

    /// <summary>The system's id of the calling thread, where the system shows it (Linux); null elsewhere, where only the clock bound holds.</summary>
    private static int? SystemThreadId() =>
        new DirectoryInfo("/proc/thread-self").LinkTarget is { } target && int.TryParse(Path.GetFileName(target), out var id) ? id : null;

    private static TimeSpan? CpuTime(int threadId)
    {
        using var process = Process.GetCurrentProcess();
        return process.Threads.Cast<ProcessThread>().FirstOrDefault(t => t.Id == threadId)?.TotalProcessorTime;
    }
}
