using System.Numerics;
using CityFare.Platform.Engine;

namespace CityFare.Platform.Physics;

/// <summary>The nearest collider a ray or a swept sphere met: where, the surface's facing, how far along the cast.</summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public SceneObject SceneObject => Collider.SceneObject;
}
