/*
 * Holds StartDelayed to the behaviour of a routine that yields one wait and then runs an action.
 * Run plays the same waits and frame lengths either way and returns a journal of frame numbers, so
 * the two forms can be compared entry by entry. The other tests drive the headless host by hand to
 * check stopping, failure and allocation. Time moves only through the host's run calls, so the
 * results do not depend on the machine's clock.
 */
using System.Collections;
using CityFare.Platform.Engine;
using CityFare.Platform.Hosting;

namespace CityFare.Platform.Tests.Engine;

public sealed class DelayedCallTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private Holder Owner() => _host.Engine.CreateObject("O").AddComponent<Holder>();

    private static IEnumerator Sequence(WaitSeconds wait, Action then)
    {
        yield return wait;
        then();
    }

    /// <summary>Starts calls after the given waits, beside a routine that notes every frame, and returns what ran in which frame.</summary>
    private static List<string> Run(HeadlessHost host, bool delayed, double[] waits, float[] frameLengths)
    {
        var journal = new List<string>();
        var owner = host.Engine.CreateObject("O").AddComponent<Holder>();
        var frame = 0;
        // Started before the calls, so its tick entries also fix where in a frame a call runs
        // relative to another routine, not just which frame it runs in.
        owner.StartRoutine(EveryFrame(journal, () => frame));
        for (var k = 0; k < waits.Length; k++)
        {
            // Declared inside the loop so that each closure keeps its own label, while frame is
            // shared and read when the call runs.
            var label = $"call{k}";
            Action note = () => journal.Add($"{frame}:{label}");
            // Even positions wait in scaled time and odd ones in real time, so 0.3 is scaled and
            // the first 0.1 is real.
            var wait = k % 2 == 0 ? Wait.Seconds(waits[k]) : Wait.RealSeconds(waits[k]);
            if (delayed)
            {
                owner.StartDelayed(wait, note);
            }
            else
            {
                owner.StartRoutine(Sequence(wait, note));
            }
        }
        foreach (var length in frameLengths)
        {
            frame++;
            host.RunFrame(length);
        }
        return journal;
    }

    private static IEnumerator EveryFrame(List<string> journal, Func<int> frame)
    {
        while (true)
        {
            journal.Add($"{frame()}:tick");
            yield return null;
        }
    }

    [Fact]
    public void A_delayed_call_runs_in_the_frame_and_order_of_the_routine_it_stands_for()
    {
        // Waits that end between frames, on a frame, at once, scaled and real, in an order unlike the start order.
        double[] waits = [0.3, 0.1, 0.1, 0, 0.25, 0.02, 0.5];
        // These add up to 0.78 s, beyond the longest wait of 0.5 s, so the seven calls finish in
        // both runs.
        float[] frames = [0.02f, 0.05f, 0.03f, 0.02f, 0.1f, 0.01f, 0.2f, 0.05f, 0.3f];
        var asRoutines = Run(_host, delayed: false, waits, frames);
        using var other = new HeadlessHost();
        var asDelayed = Run(other, delayed: true, waits, frames);

        Assert.Equal(asRoutines, asDelayed);
        Assert.Equal(waits.Length, asDelayed.Count(l => l.Contains(":call", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_delayed_call_is_stopped_with_its_object_and_a_failing_call_is_logged()
    {
        var owner = Owner();
        var called = 0;
        Exception? failure = null;
        _host.Engine.ComponentFailed += (_, ex) => failure = ex;

        owner.StartDelayed(Wait.Seconds(0.1), () => called++);
        owner.SceneObject.SetActive(false);
        // Reactivating before time passes shows that the stopped call does not come back with its
        // object.
        owner.SceneObject.SetActive(true);
        _host.RunSeconds(0.5, 0.02f);
        Assert.Equal(0, called);

        owner.StartDelayed(Wait.Seconds(0.1), () => throw new InvalidOperationException("call broke"));
        // Due at the same moment as the throwing call and started after it, so a count of 1 shows
        // the failure did not hold it back.
        owner.StartDelayed(Wait.Seconds(0.1), () => called++);
        _host.RunSeconds(0.5, 0.02f);
        Assert.Equal("call broke", failure?.Message);
        Assert.Equal(1, called);
        Assert.Equal(0, _host.Engine.Routines.Count);
    }

    [Fact]
    public void Reserved_routines_make_delayed_calls_allocate_nothing()
    {
        var owner = Owner();
        var calls = 0;
        // The delegate and the wait are made once, ahead of the measurement, so their own
        // allocations are not counted.
        Action count = () => calls++;
        var wait = Wait.Seconds(0.1);
        _host.Engine.Routines.ReserveDelayed(60);
        _host.RunFrames(3, 0.02f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // One call started every step, each lasting five steps, as a dwell does; then a second round on the same routines.
        for (var round = 0; round < 2; round++)
        {
            for (var i = 0; i < 50; i++)
            {
                owner.StartDelayed(wait, count);
                _host.RunFrame(0.02f);
            }
            // Ten steps are 0.2 s, enough for the last 0.1 s calls to end before the next round
            // reuses their routines.
            _host.RunFrames(10, 0.02f);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(100, calls);
        Assert.Equal(0, allocated);
    }

    /// <summary>A component with no hooks of its own, to own the routines.</summary>
    private sealed class Holder : Component
    {
    }
}
