using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CityFare.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (full extents, local units) around the collider's centre.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Rebuild();
        }
    }

    internal override void CreateShapes(ShapePlacement placement, List<RigidBodyShape> into)
    {
        var extents = Vector3.Abs(Size * placement.Scale);
        if (!JitterConvert.IsFinite(extents) || extents.X <= 0f || extents.Y <= 0f || extents.Z <= 0f)
        {
            Engine.Log.Error($"BoxCollider on '{Name}' has an empty size {Size}; it collides with nothing.");
            return;
        }
        into.Add(placement.Place(new BoxShape(extents.ToJitter()), Center));
    }
}
