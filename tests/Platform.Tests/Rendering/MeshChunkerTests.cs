using System.Numerics;
using CityFare.Platform.Rendering;

namespace CityFare.Platform.Tests.Rendering;

public sealed class MeshChunkerTests
{
    private const float Cell = 20f;

    /// <summary>Houses (4 m cubes) and thin poles on a 50 m square, and one ground quad across all of it, merged as scenery is.</summary>
    private static List<Mesh> Scenery()
    {
        var placements = new List<MeshPlacement>();
        for (var x = 0; x < 5; x++)
        {
            for (var z = 0; z < 5; z++)
            {
                placements.Add(new(MeshPrimitives.Cube, Matrix4x4.CreateScale(4f) * Matrix4x4.CreateTranslation(x * 10 + 3, 2, z * 10 + 3), Color.White));
                placements.Add(new(MeshPrimitives.Cylinder(0.5f, 1f, 8), Matrix4x4.CreateScale(0.2f, 6f, 0.2f) * Matrix4x4.CreateTranslation(x * 10 + 8, 3, z * 10 + 8), Color.White));
            }
        }
        placements.Add(new(MeshPrimitives.Plane(50, 50, 1), Matrix4x4.CreateTranslation(25, 0, 25), Color.White));
        return MeshMerger.Merge(placements, "City", maxVertices: 2000);
    }

    [Fact]
    public void Every_triangle_lands_in_exactly_one_chunk_of_its_cell_and_chunk_bounds_hold_it()
    {
        var scenery = Scenery();
        var chunks = MeshChunker.Split(scenery, Cell, "City");

        Assert.Equal(scenery.Sum(m => m.TriangleCount), chunks.Sum(c => c.Mesh.TriangleCount));
        Assert.True(chunks.Count >= 9, $"a 50 m square in 20 m cells spans nine cells, got {chunks.Count} chunks");
        foreach (var chunk in chunks)
        {
            var m = chunk.Mesh;
            var cells = new HashSet<(int, int)>();
            for (var t = 0; t < m.Indices.Length; t += 3)
            {
                var a = m.Positions[m.Indices[t]];
                var b = m.Positions[m.Indices[t + 1]];
                var c = m.Positions[m.Indices[t + 2]];
                var centre = (a + b + c) / 3f;
                cells.Add(((int)MathF.Floor(centre.X / Cell), (int)MathF.Floor(centre.Z / Cell)));
                foreach (var p in new[] { a, b, c })
                {
                    Assert.True(p == Vector3.Clamp(p, m.BoundsMin, m.BoundsMax), $"{m.Name}: {p} outside its bounds");
                }
            }
            Assert.Single(cells);
        }
    }

    [Fact]
    public void Thin_pieces_go_to_detail_chunks_and_large_ones_stay_in_main_chunks()
    {
        var chunks = MeshChunker.Split(Scenery(), Cell, "City");

        var details = chunks.Where(c => c.DetailSize > 0).ToList();
        Assert.NotEmpty(details);
        // A pole is 0.2 m thick in two directions; the houses and the ground are not details.
        Assert.All(details, c => Assert.InRange(c.DetailSize, 0.19f, 0.21f));
        Assert.All(details, c => Assert.InRange(c.Mesh.BoundsMax.Y - c.Mesh.BoundsMin.Y, 5.9f, 6.1f));
        Assert.Equal(25 * MeshPrimitives.Cylinder(0.5f, 1f, 8).TriangleCount, details.Sum(c => c.Mesh.TriangleCount));
    }

    [Fact]
    public void Without_a_cell_size_the_meshes_stay_whole()
    {
        var scenery = Scenery();

        var chunks = MeshChunker.Split(scenery, 0f, "City");

        Assert.Equal(scenery, chunks.Select(c => c.Mesh));
        Assert.All(chunks, c => Assert.Equal(0f, c.DetailSize));
    }
}
