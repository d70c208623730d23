using System.Numerics;
using CityFare.Platform.Rendering;

namespace CityFare.Platform.Tests.Rendering;

public sealed class MeshChunkerTests
{
    private const float Cell = 20f;

    /// <summary>Houses (4 m cubes), thin poles (0.2 m and 0.05 m) and small balls (0.6 m) on a 50 m square, and one ground quad across all of it, merged as scenery is.</summary>
    private static List<Mesh> Scenery()
    {
        var placements = new List<MeshPlacement>();
        for (var x = 0; x < 5; x++)
        {
            for (var z = 0; z < 5; z++)
            {
                placements.Add(new(MeshPrimitives.Cube, Matrix4x4.CreateScale(4f) * Matrix4x4.CreateTranslation(x * 10 + 3, 2, z * 10 + 3), Color.White));
                placements.Add(new(MeshPrimitives.Cylinder(0.5f, 1f, 8), Matrix4x4.CreateScale(0.2f, 6f, 0.2f) * Matrix4x4.CreateTranslation(x * 10 + 8, 3, z * 10 + 8), Color.White));
                placements.Add(new(MeshPrimitives.Cylinder(0.5f, 1f, 8), Matrix4x4.CreateScale(0.05f, 2f, 0.05f) * Matrix4x4.CreateTranslation(x * 10 + 6, 1, z * 10 + 8), Color.White));
                placements.Add(new(MeshPrimitives.SmallBall, Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(x * 10 + 8, 6.5f, z * 10 + 8), Color.White));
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
    public void Thin_pieces_and_small_props_go_to_their_own_chunks_by_size_and_large_ones_stay_in_main_chunks()
    {
        var chunks = MeshChunker.Split(Scenery(), Cell, "City");

        // A pole is thin in two directions and counts by its thickness; the thicker and the thinner
        // poles of a cell go to separate chunks, so the thin ones can leave the view sooner.
        var thin = chunks.Where(c => c.Kind == ChunkKind.Thin).ToList();
        Assert.Equal(25 * 2 * MeshPrimitives.Cylinder(0.5f, 1f, 8).TriangleCount, thin.Sum(c => c.Mesh.TriangleCount));
        Assert.All(thin, c => Assert.True(c.DetailSize is (> 0.19f and < 0.21f) or < 0.1f, $"{c.Mesh.Name}: {c.DetailSize}"));
        Assert.Equal(thin.Count / 2, thin.Count(c => c.DetailSize < 0.1f));
        // A ball is small in every direction and counts by its largest extent.
        var small = chunks.Where(c => c.Kind == ChunkKind.Small).ToList();
        Assert.Equal(25 * MeshPrimitives.SmallBall.TriangleCount, small.Sum(c => c.Mesh.TriangleCount));
        Assert.All(small, c => Assert.InRange(c.DetailSize, 0.59f, 0.61f));
        // The houses and the ground are neither.
        Assert.All(chunks.Where(c => c.Kind == ChunkKind.Main), c => Assert.Equal(0f, c.DetailSize));
    }

    [Fact]
    public void Without_a_cell_size_the_meshes_stay_whole()
    {
        var scenery = Scenery();

        var chunks = MeshChunker.Split(scenery, 0f, "City");

        Assert.Equal(scenery, chunks.Select(c => c.Mesh));
        Assert.All(chunks, c => Assert.Equal(ChunkKind.Main, c.Kind));
    }
}
