/*
 * Gathers vertex attributes in parallel lists and triangles as index triples into them, then
 * copies everything into a new mesh; indices go unchecked until Build, where the Mesh constructor
 * throws on one out of range.
 */
using System.Numerics;

namespace CityFare.Platform.Rendering;

/// <summary>Collects vertices and triangles for a new mesh.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _indices = [];
    /// <summary>
    /// While false, Build passes null colours instead of a list of whites.
    /// </summary>
    private bool _hasColors;

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        // Keeps the colours level with the positions, so uncoloured vertices can mix with coloured
        // ones.
        _colors.Add(Color.White);
        return _positions.Count - 1;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        var i = AddVertex(position, normal, uv);
        _colors[i] = color;
        _hasColors = true;
        return i;
    }

    /// <summary>A triangle, counter-clockwise seen from the side its normals face.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Two triangles a-b-c and a-c-d.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// The lists are copied, so adding more afterwards leaves a built mesh unchanged.
    /// </summary>
    public Mesh Build(string name) =>
        new([.. _positions], [.. _normals], [.. _uvs], [.. _indices], _hasColors ? [.. _colors] : null, name);
}
