using CityFare.Platform.Engine;
using Jitter2.Dynamics;

namespace CityFare.Platform.Physics;

/// <summary>
/// Solid contacts from Jitter2's begin and end events, counted per pair of bodies: the first
/// touching shape pair starts the contact, the last one to part ends it.
/// </summary>
internal sealed class CollisionTracker
{
    private readonly Dictionary<(ulong, ulong), (Collider A, Collider B)> _shapePairs = new(1024);
    private readonly Dictionary<ulong, int> _bodyPairs = new(1024);
    private readonly Func<ulong, Collider?> _colliderOfShape;

    public CollisionTracker(Func<ulong, Collider?> colliderOfShape) => _colliderOfShape = colliderOfShape;

    public int Count => _bodyPairs.Count;

    public void Began(Arbiter arbiter, List<ContactEvent> events)
    {
        var key = arbiter.Handle.Data.Key;
        var shapes = (key.Key1, key.Key2);
        if (_shapePairs.ContainsKey(shapes)
            || _colliderOfShape(key.Key1) is not { Slot: { } slotA } a
            || _colliderOfShape(key.Key2) is not { Slot: { } slotB } b
            || slotA == slotB)
        {
            return;
        }
        _shapePairs[shapes] = (a, b);
        var pairKey = SlotPairKey.Of(slotA, slotB);
        var count = _bodyPairs.GetValueOrDefault(pairKey);
        _bodyPairs[pairKey] = count + 1;
        if (count == 0)
        {
            var (first, second) = SlotPairKey.Ordered(slotA, slotB);
            events.Add(new ContactEvent(ContactHook.CollisionStart, first, second));
        }
    }

    public void Ended(Arbiter arbiter, List<ContactEvent> events)
    {
        var key = arbiter.Handle.Data.Key;
        if (!_shapePairs.Remove((key.Key1, key.Key2), out var colliders)
            || colliders.A.Slot is not { } slotA
            || colliders.B.Slot is not { } slotB)
        {
            return;
        }
        if (Release(SlotPairKey.Of(slotA, slotB)))
        {
            var (first, second) = SlotPairKey.Ordered(slotA, slotB);
            events.Add(new ContactEvent(ContactHook.CollisionEnd, first, second));
        }
    }

    /// <summary>The collider is leaving its body: its touching pairs go without an end report.</summary>
    public void Forget(Collider collider)
    {
        foreach (var (shapes, colliders) in _shapePairs)
        {
            if (colliders.A != collider && colliders.B != collider)
            {
                continue;
            }
            _shapePairs.Remove(shapes);
            if (colliders.A.Slot is { } slotA && colliders.B.Slot is { } slotB)
            {
                Release(SlotPairKey.Of(slotA, slotB));
            }
        }
    }

    /// <summary>Drops one shape pair from a body pair; true when it was the last.</summary>
    private bool Release(ulong pairKey)
    {
        if (!_bodyPairs.TryGetValue(pairKey, out var count))
        {
            return false;
        }
        if (count > 1)
        {
            _bodyPairs[pairKey] = count - 1;
            return false;
        }
        _bodyPairs.Remove(pairKey);
        return true;
    }
}
