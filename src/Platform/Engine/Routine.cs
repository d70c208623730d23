using System.Collections;

namespace CityFare.Platform.Engine;

/// <summary>
/// A cooperative timed routine: an iterator that yields waits. It belongs to the scene object
/// of the component that started it and stops when that object is deactivated or destroyed.
/// Another routine may yield it to wait for it to finish.
/// </summary>
public sealed class Routine : IYieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _wait;
    private double _resumeAt;
    private long _yieldedOnFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    /// <summary>A routine the scheduler reuses for delayed calls; it is never handed out, so nobody holds it.</summary>
    private Routine()
    {
        Owner = null!; // set by Reuse before the routine runs
        Delayed = new DelayedCall();
        // Grows the stack's storage now, so the first call made on this routine allocates nothing.
        _stack.Push(Delayed);
        _stack.Clear();
        IsDone = true;
    }

    public Component Owner { get; private set; }

    /// <summary>The body of a reused routine; null for a routine started with its own body.</summary>
    internal DelayedCall? Delayed { get; }

    /// <summary>A reusable routine for delayed calls, idle until <see cref="Reuse"/> gives it an owner and a call.</summary>
    internal static Routine ForDelayedCalls() => new();

    /// <summary>Readies a reusable routine for its next call: <paramref name="owner"/>'s, waiting <paramref name="wait"/>, then calling <paramref name="then"/>.</summary>
    internal void Reuse(Component owner, WaitSeconds wait, Action<object?> then, object? state)
    {
        Owner = owner;
        IsDone = false;
        WasStopped = false;
        _wait = null;
        _resumeAt = 0;
        _yieldedOnFrame = 0;
        _stack.Clear();
        Delayed!.Set(wait, then, state);
        _stack.Push(Delayed);
    }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    public bool WasStopped { get; private set; }

    public void Stop()
    {
        if (IsDone)
        {
            return;
        }
        WasStopped = true;
        Finish();
    }

    private void Finish()
    {
        IsDone = true;
        _stack.Clear();
        _wait = null;
        Delayed?.Clear();
    }

    /// <summary>Runs the body until its next wait or its end.</summary>
    internal void Advance(EngineTime time)
    {
        while (!IsDone)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Owner.SceneObject.Engine.ReportException(Owner, ex);
                Finish();
                return;
            }
            if (IsDone)
            {
                return; // stopped from inside its own body
            }
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    Finish();
                }
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            _wait = yielded;
            _yieldedOnFrame = time.FrameCount;
            if (yielded is WaitSeconds ws)
            {
                _resumeAt = (ws.Scaled ? time.Time : time.UnscaledTime) + ws.Seconds;
            }
            return;
        }
    }

    /// <summary>Whether the current wait is over; every wait lasts at least until the next frame.</summary>
    internal bool IsReady(EngineTime time)
    {
        if (time.FrameCount <= _yieldedOnFrame)
        {
            return false;
        }
        return _wait switch
        {
            null => true,
            WaitSeconds ws => (ws.Scaled ? time.Time : time.UnscaledTime) >= _resumeAt - 1e-9,
            WaitUntil wu => SafeCondition(wu),
            IYieldInstruction y => y.IsDone,
            _ => true,
        };
    }

    private bool SafeCondition(WaitUntil wu)
    {
        try
        {
            return wu.Condition();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Owner.SceneObject.Engine.ReportException(Owner, ex);
            Finish();
            return false;
        }
    }
}
