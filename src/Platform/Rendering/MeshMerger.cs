using System.Numerics;

namespace CityFare.Platform.Rendering;

/// <summary>One mesh placed in the world for merging: its geometry, where it stands, and a tint baked into its vertex colours.</summary>
public readonly record struct MeshPlacement(Mesh Mesh, Matrix4x4 LocalToWorld, Color Tint);

/// <summary>Merges placed meshes into few world-space meshes, so static scenery costs few draw calls.</summary>
public static class MeshMerger
{
    /// <summary>Vertices per merged mesh: 16-bit indices on the GPU side.</summary>
    public const int MaxVerticesPerMesh = 65535;

    /// <summary>
    /// Bakes every placement into world space and packs them, in order, into as few meshes as
    /// fit under <paramref name="maxVertices"/>. A single mesh larger than the limit gets a mesh of its own.
    /// </summary>
    public static List<Mesh> Merge(IReadOnlyList<MeshPlacement> placements, string name = "Merged", int maxVertices = MaxVerticesPerMesh)
    {
        var result = new List<Mesh>();
        var start = 0;
        while (start < placements.Count)
        {
            var vertices = 0;
            var indices = 0;
            var end = start;
            while (end < placements.Count && (end == start || vertices + placements[end].Mesh.VertexCount <= maxVertices))
            {
                vertices += placements[end].Mesh.VertexCount;
                indices += placements[end].Mesh.Indices.Length;
                end++;
            }
            result.Add(Pack(placements, start, end, vertices, indices, $"{name}#{result.Count}"));
            start = end;
        }
        return result;
    }

    private static Mesh Pack(IReadOnlyList<MeshPlacement> placements, int start, int end, int vertexCount, int indexCount, string name)
    {
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var colors = new Color[vertexCount];
        var indices = new int[indexCount];
        var v = 0;
        var k = 0;
        for (var p = start; p < end; p++)
        {
            var (mesh, m, tint) = placements[p];
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            // A mirroring transform turns triangles inside out; swapping two corners keeps them facing out.
            var mirrored = m.GetDeterminant() < 0;
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                positions[v + i] = Vector3.Transform(mesh.Positions[i], m);
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                normals[v + i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                uvs[v + i] = mesh.Uvs[i];
                colors[v + i] = (mesh.Colors?[i] ?? Color.White) * tint;
            }
            var src = mesh.Indices;
            for (var i = 0; i < src.Length; i += 3)
            {
                indices[k++] = src[i] + v;
                indices[k++] = src[mirrored ? i + 2 : i + 1] + v;
                indices[k++] = src[mirrored ? i + 1 : i + 2] + v;
            }
            v += mesh.VertexCount;
        }
        return new Mesh(positions, normals, uvs, indices, colors, name);
    }
}
