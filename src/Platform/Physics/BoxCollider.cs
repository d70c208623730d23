using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityFare.Platform.Physics;

/// <summary>
/// A box of <see cref="Size"/> (full extents, local units) around the collider's centre; with a
/// <see cref="Chamfer"/>, its four upright edges are cut off at 45°, so what strikes a corner
/// glances off it instead of catching on it.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private float _chamfer;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Rebuild();
        }
    }

    /// <summary>How far each upright edge is cut back along both faces beside it (local units); 0 for a plain box.</summary>
    public float Chamfer
    {
        get => _chamfer;
        set
        {
            _chamfer = value;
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
        var cut = Chamfer * MathF.Min(MathF.Abs(placement.Scale.X), MathF.Abs(placement.Scale.Z));
        if (!float.IsFinite(cut) || cut <= 0f)
        {
            into.Add(placement.Place(new BoxShape(extents.ToJitter()), Center));
            return;
        }
        into.Add(placement.Place(new PointCloudShape(ChamferedCorners(extents / 2f, MathF.Min(cut, MathF.Min(extents.X, extents.Z) / 2f))), Center));
    }

    /// <summary>The sixteen corners of a box of half extents <paramref name="half"/> with its upright edges cut back by <paramref name="cut"/>.</summary>
    private static JVector[] ChamferedCorners(Vector3 half, float cut)
    {
        var corners = new JVector[16];
        var i = 0;
        foreach (var y in (ReadOnlySpan<float>)[-half.Y, half.Y])
        {
            foreach (var (sx, sz) in (ReadOnlySpan<(float, float)>)[(1f, 1f), (-1f, 1f), (-1f, -1f), (1f, -1f)])
            {
                corners[i++] = new JVector(sx * (half.X - cut), y, sz * half.Z);
                corners[i++] = new JVector(sx * half.X, y, sz * (half.Z - cut));
            }
        }
        return corners;
    }
}
