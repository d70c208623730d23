using System.Collections;

namespace CityFare.Platform.Engine;

/// <summary>Holds the running routines of an engine and resumes those whose waits are over.</summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Routine> _running = [];
    private readonly Stack<Routine> _spare = new();
    private Routine[] _snapshot = new Routine[16];

    // Made with the scheduler: a lambda's delegate is otherwise made on its first use, which would be inside a level.
    private readonly Action<object?> _callAction = static action => ((Action)action!)();

    internal RoutineScheduler(Engine engine) => _engine = engine;

    public int Count => _running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        Launch(routine);
        return routine;
    }

    /// <summary>Starts a routine that waits <paramref name="wait"/> and then calls <paramref name="then"/>, on a reused routine.</summary>
    internal void StartDelayed(Component owner, WaitSeconds wait, Action then) => StartDelayed(owner, wait, _callAction, then);

    /// <summary>
    /// Starts a routine that waits <paramref name="wait"/> and then calls <paramref name="then"/> with
    /// <paramref name="state"/>, on a reused routine: no allocation once the pool holds as many as run at once.
    /// </summary>
    internal void StartDelayed(Component owner, WaitSeconds wait, Action<object?> then, object? state)
    {
        ArgumentNullException.ThrowIfNull(wait);
        ArgumentNullException.ThrowIfNull(then);
        var routine = _spare.Count > 0 ? _spare.Pop() : Routine.ForDelayedCalls();
        routine.Reuse(owner, wait, then, state);
        Launch(routine);
    }

    /// <summary>Makes idle routines for delayed calls until <paramref name="count"/> wait unused, so that many can start later without allocating.</summary>
    public void ReserveDelayed(int count)
    {
        while (_spare.Count < count)
        {
            _spare.Push(Routine.ForDelayedCalls());
        }
        // Room for all of them running besides the others, in the list and in the resume pass's copy.
        var room = _running.Count + count;
        _running.EnsureCapacity(room);
        if (_snapshot.Length < room)
        {
            _snapshot = new Routine[room];
        }
    }

    private void Launch(Routine routine)
    {
        var owner = routine.Owner;
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            _engine.Log.Error($"Routine not started: '{owner.SceneObject.Name}' is inactive.");
            routine.Stop();
            if (routine.Delayed is not null)
            {
                _spare.Push(routine);
            }
            return;
        }
        _running.Add(routine);
        routine.Advance(_engine.Time);
    }

    internal void ResumeReady()
    {
        var count = _running.Count;
        if (_snapshot.Length < count)
        {
            _snapshot = new Routine[Math.Max(count, _snapshot.Length * 2)];
        }
        _running.CopyTo(_snapshot);
        var time = _engine.Time;
        for (var i = 0; i < count; i++)
        {
            var r = _snapshot[i];
            if (!r.IsDone && r.IsReady(time))
            {
                r.Advance(time);
            }
        }
        Array.Clear(_snapshot, 0, count);
        RemoveEnded();
    }

    /// <summary>Drops the routines that ended, keeping the others in start order; reusable ones go back to the pool.</summary>
    private void RemoveEnded()
    {
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsDone)
            {
                _running[kept++] = r;
            }
            else if (r.Delayed is not null)
            {
                _spare.Push(r);
            }
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    internal void StopOwnedBy(Component owner)
    {
        foreach (var r in _running)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    internal void StopOwnedBy(SceneObject obj)
    {
        foreach (var r in _running)
        {
            if (r.Owner.SceneObject == obj)
            {
                r.Stop();
            }
        }
    }
}
