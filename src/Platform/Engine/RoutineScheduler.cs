using System.Collections;

namespace CityFare.Platform.Engine;

/// <summary>Holds the running routines of an engine and resumes those whose waits are over.</summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Routine> _running = [];
    private Routine[] _snapshot = new Routine[16];

    internal RoutineScheduler(Engine engine) => _engine = engine;

    public int Count => _running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            _engine.Log.Error($"Routine not started: '{owner.SceneObject.Name}' is inactive.");
            routine.Stop();
            return routine;
        }
        _running.Add(routine);
        routine.Advance(_engine.Time);
        return routine;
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
        _running.RemoveAll(static r => r.IsDone);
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
