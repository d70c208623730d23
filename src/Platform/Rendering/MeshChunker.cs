using System.Numerics;

namespace CityFare.Platform.Rendering;

/// <summary>What a chunk holds: the cell's main geometry, its thin pieces, or its small props.</summary>
public enum ChunkKind
{
    Main,

    /// <summary>Pieces thin in two directions (poles, markings, kerb faces): they show as lines, so they count by their thickness.</summary>
    Thin,

    /// <summary>Pieces small in every direction (lamp globes, caps, wheels): they count by their largest extent.</summary>
    Small,
}

/// <summary>
/// One piece of merged static scenery: the triangles of one cell of the ground grid of one
/// <see cref="ChunkKind"/>. <see cref="DetailSize"/> is the size by which the chunk's biggest
/// piece counts (0 for a main chunk), so a renderer can leave out details that would cover only a
/// few pixels.
/// </summary>
public sealed record StaticChunk(Mesh Mesh, float DetailSize, ChunkKind Kind = ChunkKind.Main);

/// <summary>
/// Splits world-space meshes into chunks of a square grid on the ground plane, so each chunk can
/// be culled on its own. Every triangle goes to the cell of its centre; the chunk's bounds hold all
/// of its triangles, so a triangle crossing a cell line only makes its chunk's bounds a little larger.
/// Connected pieces whose second-largest extent is under <see cref="DetailThreshold"/> (poles,
/// road markings, benches, kerb faces; not tree trunks) go to a separate thin chunk of the cell,
/// and pieces under <see cref="SmallThreshold"/> in every direction to a small-props chunk.
/// </summary>
public static class MeshChunker
{
    /// <summary>Pieces thinner than this, in their two largest extents' smaller one, are details.</summary>
    public const float DetailThreshold = 0.3f;

    /// <summary>Pieces whose largest extent is under this are small props.</summary>
    public const float SmallThreshold = 1f;

    /// <summary>Chunks of <paramref name="meshes"/> in cells of <paramref name="cellSize"/> metres (0 or less: one chunk per mesh, none split).</summary>
    public static List<StaticChunk> Split(IReadOnlyList<Mesh> meshes, float cellSize, string name)
    {
        var result = new List<StaticChunk>();
        if (cellSize <= 0)
        {
            foreach (var m in meshes)
            {
                result.Add(new StaticChunk(m, 0f));
            }
            return result;
        }
        var cells = new Dictionary<(int X, int Z, ChunkKind Kind, int Band), CellBuilder>();
        var order = new List<(int X, int Z, ChunkKind Kind, int Band)>();
        foreach (var mesh in meshes)
        {
            var pieces = Pieces(mesh);
            var idx = mesh.Indices;
            for (var t = 0; t < idx.Length; t += 3)
            {
                var c = (mesh.Positions[idx[t]] + mesh.Positions[idx[t + 1]] + mesh.Positions[idx[t + 2]]) / 3f;
                var (kind, size) = pieces[idx[t]];
                var key = ((int)MathF.Floor(c.X / cellSize), (int)MathF.Floor(c.Z / cellSize), kind, Band(kind, size));
                if (!cells.TryGetValue(key, out var cell))
                {
                    cell = new CellBuilder();
                    cells[key] = cell;
                    order.Add(key);
                }
                cell.Add(mesh, idx[t], idx[t + 1], idx[t + 2], size);
            }
            foreach (var cell in cells.Values)
            {
                cell.EndSource();
            }
        }
        foreach (var key in order)
        {
            var cell = cells[key];
            foreach (var m in cell.Build($"{name} [{key.X},{key.Z}]{(key.Kind == ChunkKind.Main ? "" : $" {key.Kind.ToString().ToLowerInvariant()} {key.Band}")}"))
            {
                result.Add(new StaticChunk(m, key.Kind == ChunkKind.Main ? 0f : cell.LargestPiece, key.Kind));
            }
        }
        return result;
    }

    /// <summary>
    /// Details of a cell are kept in two bands, the smaller and the larger half of their kind's
    /// range, so a chunk of poles is not held on screen as long as one with a post twice as thick.
    /// </summary>
    private static int Band(ChunkKind kind, float size) => kind switch
    {
        ChunkKind.Thin => size < DetailThreshold / 2f ? 0 : 1,
        ChunkKind.Small => size < SmallThreshold / 2f ? 0 : 1,
        _ => 0,
    };

    /// <summary>For each vertex, the kind of the connected piece it belongs to and the size it counts by.</summary>
    private static (ChunkKind Kind, float Size)[] Pieces(Mesh mesh)
    {
        var n = mesh.VertexCount;
        var parent = new int[n];
        for (var i = 0; i < n; i++)
        {
            parent[i] = i;
        }
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            Union(parent, idx[t], idx[t + 1]);
            Union(parent, idx[t], idx[t + 2]);
        }
        var min = new Vector3[n];
        var max = new Vector3[n];
        Array.Fill(min, new Vector3(float.MaxValue));
        Array.Fill(max, new Vector3(float.MinValue));
        for (var i = 0; i < n; i++)
        {
            var r = Find(parent, i);
            min[r] = Vector3.Min(min[r], mesh.Positions[i]);
            max[r] = Vector3.Max(max[r], mesh.Positions[i]);
        }
        var size = new (ChunkKind, float)[n];
        for (var i = 0; i < n; i++)
        {
            var r = Find(parent, i);
            var e = max[r] - min[r];
            // The middle one of the three extents: a pole or a strip is thin in two of them.
            var middle = MathF.Max(MathF.Min(e.X, e.Y), MathF.Min(MathF.Max(e.X, e.Y), e.Z));
            var largest = MathF.Max(e.X, MathF.Max(e.Y, e.Z));
            size[i] = middle < DetailThreshold ? (ChunkKind.Thin, middle)
                : largest < SmallThreshold ? (ChunkKind.Small, largest)
                : (ChunkKind.Main, 0f);
        }
        return size;
    }

    private static int Find(int[] parent, int i)
    {
        while (parent[i] != i)
        {
            parent[i] = parent[parent[i]];
            i = parent[i];
        }
        return i;
    }

    private static void Union(int[] parent, int a, int b)
    {
        a = Find(parent, a);
        b = Find(parent, b);
        if (a != b)
        {
            parent[a] = b;
        }
    }

    /// <summary>The triangles of one cell, with each source vertex copied once per source mesh.</summary>
    private sealed class CellBuilder
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<Color> _colors = [];
        private readonly List<int> _indices = [];
        private readonly Dictionary<int, int> _remap = [];
        private readonly List<Mesh> _done = [];
        private bool _hasColors;

        public float LargestPiece { get; private set; }

        public void Add(Mesh source, int a, int b, int c, float pieceSize)
        {
            if (_positions.Count + 3 > MeshMerger.MaxVerticesPerMesh)
            {
                Flush();
            }
            _indices.Add(Vertex(source, a));
            _indices.Add(Vertex(source, b));
            _indices.Add(Vertex(source, c));
            LargestPiece = MathF.Max(LargestPiece, pieceSize);
        }

        /// <summary>The next triangles come from another mesh, whose vertex numbers mean other vertices.</summary>
        public void EndSource() => _remap.Clear();

        public List<Mesh> Build(string name)
        {
            Flush();
            for (var i = 0; i < _done.Count; i++)
            {
                var m = _done[i];
                _done[i] = new Mesh(m.Positions, m.Normals, m.Uvs, m.Indices, m.Colors, _done.Count == 1 ? name : $"{name}#{i}");
            }
            return _done;
        }

        private int Vertex(Mesh source, int i)
        {
            if (_remap.TryGetValue(i, out var at))
            {
                return at;
            }
            at = _positions.Count;
            _positions.Add(source.Positions[i]);
            _normals.Add(source.Normals[i]);
            _uvs.Add(source.Uvs[i]);
            if (source.Colors is { } colors)
            {
                _colors.Add(colors[i]);
                _hasColors = true;
            }
            else
            {
                _colors.Add(Color.White);
            }
            _remap[i] = at;
            return at;
        }

        private void Flush()
        {
            if (_indices.Count == 0)
            {
                return;
            }
            _done.Add(new Mesh([.. _positions], [.. _normals], [.. _uvs], [.. _indices], _hasColors ? [.. _colors] : null));
            _positions.Clear();
            _normals.Clear();
            _uvs.Clear();
            _colors.Clear();
            _indices.Clear();
            _remap.Clear();
            _hasColors = false;
        }
    }
}
