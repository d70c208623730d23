using System.Numerics;
using CityFare.Platform.Engine;

namespace CityFare.Platform.Physics;

/// <summary>The nearest collider a ray met: where, facing which way, how far along the ray.</summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public SceneObject SceneObject => Collider.SceneObject;
}
