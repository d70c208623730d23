using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace CityFare.Platform.Physics;

/// <summary>
/// Keeps trigger shapes out of Jitter2's contact generation, so they never push; their overlaps
/// are found by the world's own scan after each step.
/// </summary>
internal sealed class SolidPairFilter(Func<ulong, Collider?> colliderOfShape) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is RigidBodyShape a && proxyB is RigidBodyShape b && IsSolid(a) && IsSolid(b);

    private bool IsSolid(RigidBodyShape shape) => colliderOfShape(shape.ShapeId) is { IsTrigger: false };
}
