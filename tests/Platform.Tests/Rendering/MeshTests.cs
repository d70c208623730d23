/*
 * Checks the geometry of the built-in mesh primitives and of the merger that bakes many placements
 * into few meshes. The primitives are judged by their normals, the winding of their triangles and
 * their bounds. The merger is judged by vertex and triangle counts, bounds, vertex colours and
 * winding under a mirroring transform. The tests share no state, and the winding checks rest on
 * one rule: the cross product of a triangle's edges, taken in index order, points the same way as
 * its normals.
 */
using System.Numerics;
using CityFare.Platform.Rendering;

namespace CityFare.Platform.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<string, Mesh> Primitives() => new()
    {
        { "box", MeshPrimitives.Box(new Vector3(2, 1, 3)) },
        { "plane", MeshPrimitives.Plane(4, 2, 3) },
        { "cylinder", MeshPrimitives.Cylinder(0.5f, 2f, 12) },
        { "cone", MeshPrimitives.Cone(1f, 2f, 12) },
        { "sphere", MeshPrimitives.Sphere(1f, 12, 8) },
        { "capsule", MeshPrimitives.Capsule(0.5f, 2f, 12, 8) },
        { "geosphere", MeshPrimitives.Geosphere(1f) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_have_unit_normals_and_counter_clockwise_triangles_facing_their_normals(string label, Mesh mesh)
    {
        Assert.True(mesh.TriangleCount > 0, label);
        foreach (var n in mesh.Normals)
        {
            Assert.InRange(n.Length(), 0.999f, 1.001f);
        }
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            // For counter-clockwise corners seen from outside, this cross product points outwards;
            // swapping two indices would flip it.
            var face = Vector3.Cross(b - a, c - a);
            // The corner normals of a curved surface differ from the face's own direction, so
            // their sum stands for the triangle. A triangle without area gives a dot product of 0
            // and fails too.
            var normal = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{label}: triangle {t / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData("box", 2f, 1f, 3f)]
    [InlineData("cylinder", 1f, 2f, 1f)]
    [InlineData("capsule", 1f, 2f, 1f)]
    [InlineData("geosphere", 3f, 3f, 3f)]
    public void Primitives_are_centred_and_sized_as_asked(string label, float x, float y, float z)
    {
        var mesh = label switch
        {
            "box" => MeshPrimitives.Box(new Vector3(2, 1, 3)),
            "cylinder" => MeshPrimitives.Cylinder(0.5f, 2f),
            "geosphere" => MeshPrimitives.Geosphere(1.5f),
            _ => MeshPrimitives.Capsule(0.5f, 2f),
        };

        // The expected size is the full extent: a radius of 0.5 gives 1 across, and the capsule's
        // height of 2 includes its round ends.
        Assert.True(Vector3.Distance(new Vector3(x, y, z), mesh.BoundsMax - mesh.BoundsMin) < 1e-4f, label);
        Assert.True(mesh.BoundsCenter.Length() < 1e-4f, label);
    }

    [Fact]
    public void Merging_bakes_placements_into_world_space_and_keeps_every_vertex_and_triangle()
    {
        var box = MeshPrimitives.Cube;
        var placements = Enumerable.Range(0, 10)
            .Select(i => new MeshPlacement(box, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(i * 10, 0, 0), Color.Red))
            .ToList();

        var merged = Assert.Single(MeshMerger.Merge(placements));

        Assert.Equal(box.VertexCount * 10, merged.VertexCount);
        Assert.Equal(box.TriangleCount * 10, merged.TriangleCount);
        Assert.Equal(new Vector3(-1, -1, -1), merged.BoundsMin);
        Assert.Equal(new Vector3(91, 1, 1), merged.BoundsMax);
        Assert.All(merged.Colors!, c => Assert.Equal(Color.Red, c));
    }

    [Fact]
    public void Merging_splits_into_meshes_that_stay_under_the_vertex_limit()
    {
        var box = MeshPrimitives.Cube;
        var placements = Enumerable.Range(0, 3000).Select(i => new MeshPlacement(box, Matrix4x4.CreateTranslation(i, 0, 0), Color.White)).ToList();

        var merged = MeshMerger.Merge(placements);

        // Two meshes are expected, so 3000 cubes must hold more vertices than one mesh may; the
        // sum below shows that none is lost at the split.
        Assert.Equal(2, merged.Count);
        Assert.All(merged, m => Assert.True(m.VertexCount <= MeshMerger.MaxVerticesPerMesh));
        Assert.Equal(3000 * box.VertexCount, merged.Sum(m => m.VertexCount));
    }

    [Fact]
    public void A_mirroring_placement_keeps_triangles_facing_outwards()
    {
        // A scale of -1 on one axis reverses the winding, so the merger has to swap the index
        // order for such placements or the faces would turn inwards.
        var mirrored = MeshMerger.Merge([new MeshPlacement(MeshPrimitives.Cube, Matrix4x4.CreateScale(-1, 1, 1), Color.White)])[0];

        for (var t = 0; t < mirrored.Indices.Length; t += 3)
        {
            var a = mirrored.Positions[mirrored.Indices[t]];
            var face = Vector3.Cross(mirrored.Positions[mirrored.Indices[t + 1]] - a, mirrored.Positions[mirrored.Indices[t + 2]] - a);
            Assert.True(Vector3.Dot(face, mirrored.Normals[mirrored.Indices[t]]) > 0);
        }
    }
}
