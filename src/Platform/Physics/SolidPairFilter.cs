using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace CityFare.Platform.Physics;

/// <summary>
/// Keeps trigger and sight-only shapes out of Jitter2's contact generation, so they never push; their overlaps
/// are found by the world's own scan after each step. Pairs of bodies told to pass through each
/// other (see <see cref="PhysicsWorld.IgnoreCollisions"/>) make no contact either.
/// </summary>
internal sealed class SolidPairFilter(Func<ulong, Collider?> colliderOfShape, HashSet<ulong> ignoredPairs) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
            || colliderOfShape(a.ShapeId) is not { IsTrigger: false, SightOnly: false } colliderA
            || colliderOfShape(b.ShapeId) is not { IsTrigger: false, SightOnly: false } colliderB)
        {
            return false;
        }
        return ignoredPairs.Count == 0
            || colliderA.Slot is not { } slotA || colliderB.Slot is not { } slotB
            || !ignoredPairs.Contains(SlotPairKey.Of(slotA, slotB));
    }
}
