using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityFare.Platform.Physics;

/// <summary>
/// Where a collider's geometry sits in the frame of the body that carries it: the collider
/// object's world scale, and its offset and turn from the body object.
/// </summary>
internal readonly record struct ShapePlacement(Vector3 Scale, Vector3 Offset, Quaternion Rotation)
{
    /// <summary>A point given in the collider object's local units, in the body's frame.</summary>
    public Vector3 ToBody(Vector3 local) => Offset + Vector3.Transform(local * Scale, Rotation);

    /// <summary>Puts a shape built at the collider's scale around <paramref name="center"/> (local units) into the body's frame.</summary>
    public RigidBodyShape Place(RigidBodyShape shape, Vector3 center)
    {
        var translation = ToBody(center);
        if (translation.LengthSquared() < 1e-12f && IsUnrotated)
        {
            return shape;
        }
        return new TransformedShape(shape, translation.ToJitter(), JMatrix.CreateFromQuaternion(Rotation.ToJitter()));
    }

    private bool IsUnrotated => MathF.Abs(Rotation.W) > 0.999999f;
}
