using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityFare.Platform.Physics;

/// <summary>
/// Static triangle geometry for roads and ground: <see cref="Positions"/> in the object's local
/// units and <see cref="Indices"/> in threes. Only static scenery may use it; on a moving body it
/// collides with nothing.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _positions = [];
    private int[] _indices = [];

    public IReadOnlyList<Vector3> Positions => _positions;

    public IReadOnlyList<int> Indices => _indices;

    /// <summary>Sets the triangles; the arrays are copied.</summary>
    public void SetTriangles(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        _positions = positions.ToArray();
        _indices = indices.ToArray();
        Rebuild();
    }

    internal override void CreateShapes(ShapePlacement placement, List<RigidBodyShape> into)
    {
        if (Slot is { IsStatic: false })
        {
            Engine.Log.Error($"MeshCollider on '{Name}' sits on a moving body; meshes are for static scenery only.");
            return;
        }
        if (!HasValidTriangles())
        {
            Engine.Log.Error($"MeshCollider on '{Name}' has no usable triangles ({_positions.Length} positions, {_indices.Length} indices).");
            return;
        }
        var vertices = new JVector[_positions.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = placement.ToBody(_positions[i] + Center).ToJitter();
        }
        var mesh = new TriangleMesh(vertices, _indices, ignoreDegenerated: true);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }

    private bool HasValidTriangles()
    {
        if (_indices.Length == 0 || _indices.Length % 3 != 0)
        {
            return false;
        }
        foreach (var i in _indices)
        {
            if ((uint)i >= (uint)_positions.Length)
            {
                return false;
            }
        }
        foreach (var p in _positions)
        {
            if (!JitterConvert.IsFinite(p))
            {
                return false;
            }
        }
        return true;
    }
}
