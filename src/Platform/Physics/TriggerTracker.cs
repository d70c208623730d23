using System.Runtime.InteropServices;
using CityFare.Platform.Engine;

namespace CityFare.Platform.Physics;

/// <summary>
/// Trigger pairs between bodies, rebuilt from an overlap scan after every physics step: a pair
/// seen for the first time starts, a pair seen again continues, a pair no longer seen ends.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly List<Pair> _pairs = new(64);
    private readonly Dictionary<ulong, int> _index = new(64);

    public int Count => _pairs.Count;

    /// <summary>Whether the pair was already found overlapping in scan <paramref name="scan"/>.</summary>
    public bool SeenIn(BodySlot a, BodySlot b, long scan) =>
        _index.TryGetValue(SlotPairKey.Of(a, b), out var i) && _pairs[i].SeenInScan == scan;

    public void MarkOverlapping(BodySlot a, BodySlot b, long scan)
    {
        var key = SlotPairKey.Of(a, b);
        if (_index.TryGetValue(key, out var i))
        {
            ref var pair = ref CollectionsMarshal.AsSpan(_pairs)[i];
            pair.IsNew = pair.SeenInScan == scan && pair.IsNew;
            pair.SeenInScan = scan;
            pair.EndsSilently = false;
            return;
        }
        var (first, second) = SlotPairKey.Ordered(a, b);
        _index[key] = _pairs.Count;
        _pairs.Add(new Pair { A = first, B = second, SeenInScan = scan, IsNew = true });
    }

    /// <summary>Queues the reports of scan <paramref name="scan"/>: every start, then every continue, then every end.</summary>
    public void Report(long scan, List<ContactEvent> events)
    {
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        foreach (ref readonly var p in pairs)
        {
            if (p.SeenInScan == scan && p.IsNew)
            {
                events.Add(new ContactEvent(ContactHook.TriggerStart, p.A, p.B));
            }
        }
        foreach (ref readonly var p in pairs)
        {
            if (p.SeenInScan == scan && !p.IsNew)
            {
                events.Add(new ContactEvent(ContactHook.TriggerContinue, p.A, p.B));
            }
        }
        for (var i = 0; i < _pairs.Count;)
        {
            var p = _pairs[i];
            if (p.SeenInScan == scan)
            {
                _pairs[i] = p with { IsNew = false };
                i++;
                continue;
            }
            if (!p.EndsSilently)
            {
                events.Add(new ContactEvent(ContactHook.TriggerEnd, p.A, p.B));
            }
            RemoveAt(i);
        }
    }

    /// <summary>A slot left the world: its pairs go without an end report.</summary>
    public void ForgetSlot(BodySlot slot)
    {
        for (var i = 0; i < _pairs.Count;)
        {
            if (_pairs[i].A == slot || _pairs[i].B == slot)
            {
                RemoveAt(i);
                continue;
            }
            i++;
        }
    }

    /// <summary>
    /// A collider left a slot that stays: its pairs go on while the slot's other colliders still
    /// overlap, and otherwise end without a report, like a collider that was switched off.
    /// </summary>
    public void EndSilentlyWhenApart(BodySlot slot)
    {
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        foreach (ref var p in pairs)
        {
            if (p.A == slot || p.B == slot)
            {
                p.EndsSilently = true;
            }
        }
    }

    private void RemoveAt(int i)
    {
        var last = _pairs.Count - 1;
        _index.Remove(SlotPairKey.Of(_pairs[i].A, _pairs[i].B));
        if (i != last)
        {
            _pairs[i] = _pairs[last];
            _index[SlotPairKey.Of(_pairs[i].A, _pairs[i].B)] = i;
        }
        _pairs.RemoveAt(last);
    }

    private record struct Pair
    {
        public BodySlot A;
        public BodySlot B;
        public long SeenInScan;
        public bool IsNew;
        public bool EndsSilently;
    }
}
