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

    /// <summary>The parts of street furniture as the city places them (unit primitives scaled), and where each part's triangles must go.</summary>
    public static TheoryData<string, (Mesh Mesh, Matrix4x4 Place)[], ChunkKind, float> Objects() => new()
    {
        // A young tree: its trunk alone would be a thin pole, but it touches its crown; the tree is a prop as wide as the crown.
        { "trunk and crown", [(MeshPrimitives.Tube, Scaled(0.28f, 2.2f, 0.28f, 1.1f)), (MeshPrimitives.Geosphere(0.5f), Scaled(2.5f, 2.2f, 2.5f, 2.9f))], ChunkKind.Small, 2.5f },
        // A street sign: the post counts by its blades, the thicker part, so neither outlives the other.
        { "post and blades", [(MeshPrimitives.Tube, Scaled(0.09f, 2.8f, 0.09f, 1.4f)), (MeshPrimitives.Cube, Scaled(1.1f, 0.22f, 0.04f, 2.65f))], ChunkKind.Thin, 0.22f },
        // A lamp: post, head and globe are a prop as wide as its head.
        { "lamp", [(MeshPrimitives.Tube, Scaled(0.16f, 6f, 0.16f, 3f)), (MeshPrimitives.Cube, Scaled(0.5f, 0.25f, 0.5f, 6f)), (MeshPrimitives.SmallBall, Scaled(0.42f, 0.3f, 0.42f, 5.75f))], ChunkKind.Small, 0.5f },
        // A lane marking lies flat: it stays as far as the fog like the road it is painted on.
        { "lane marking", [(MeshPrimitives.Plane(0.15f, 3f), Matrix4x4.CreateTranslation(5, 0.01f, 5))], ChunkKind.Main, 0f },
    };

    [Theory]
    [MemberData(nameof(Objects))]
    public void The_parts_of_one_object_go_to_one_chunk_kind_by_the_part_that_shows_longest(string what, (Mesh Mesh, Matrix4x4 Place)[] parts, ChunkKind kind, float size)
    {
        var merged = MeshMerger.Merge([.. parts.Select(p => new MeshPlacement(p.Mesh, p.Place, Color.White))], what);

        var chunks = MeshChunker.Split(merged, Cell, what);

        var chunk = Assert.Single(chunks);
        Assert.Equal(kind, chunk.Kind);
        Assert.Equal(size, chunk.DetailSize, 0.001f);
        Assert.Equal(parts.Sum(p => p.Mesh.TriangleCount), chunk.Mesh.TriangleCount);
    }

    private static Matrix4x4 Scaled(float x, float y, float z, float height) => Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateTranslation(5, height, 5);

    [Fact]
    public void Without_a_cell_size_the_meshes_stay_whole()
    {
        var scenery = Scenery();

        var chunks = MeshChunker.Split(scenery, 0f, "City");

        Assert.Equal(scenery, chunks.Select(c => c.Mesh));
        Assert.All(chunks, c => Assert.Equal(ChunkKind.Main, c.Kind));
    }
}
