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

    public Component Owner { get; }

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
