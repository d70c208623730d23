using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CityFare.Platform.Physics;

/// <summary>An upright capsule (along local Y) of <see cref="Radius"/> and total <see cref="Height"/>, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Rebuild();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            Rebuild();
        }
    }

    internal override void CreateShapes(ShapePlacement placement, List<RigidBodyShape> into)
    {
        var scale = Vector3.Abs(placement.Scale);
        var radius = Radius * MathF.Max(scale.X, scale.Z);
        var height = Height * scale.Y;
        if (!float.IsFinite(radius) || !float.IsFinite(height) || radius <= 0f)
        {
            Engine.Log.Error($"CapsuleCollider on '{Name}' has radius {Radius} and height {Height}; it collides with nothing.");
            return;
        }
        // A height shorter than the two caps leaves a sphere.
        var straight = MathF.Max(0f, height - 2f * radius);
        into.Add(placement.Place(new CapsuleShape(radius, straight), Center));
    }
}
