namespace CityFare.Platform.Rendering;

/// <summary>
/// Static renderers grouped by material and shadow casting, each group merged into world-space
/// chunks of a ground grid (see <see cref="MeshChunker"/>), so a renderer draws only the chunks
/// in view. A group is merged again only when a member joins or leaves it.
/// </summary>
public sealed class StaticBatches
{
    /// <summary>Side of the grid cells scenery is chunked in; about a block and a half of the city, chosen by measurement (see docs/PERFORMANCE.md).</summary>
    public const float DefaultCellSize = 75f;

    private readonly Dictionary<(Material Material, bool CastShadows), StaticBatchGroup> _byKey = [];
    private readonly List<StaticBatchGroup> _groups = [];
    private readonly Dictionary<MeshRenderer, StaticBatchGroup> _memberOf = [];
    private readonly List<MeshPlacement> _scratch = [];
    private bool _dirty;
    private float _cellSize = DefaultCellSize;

    /// <summary>Side of the chunk cells in metres; 0 keeps each group's merged meshes whole. Changing it merges every group again.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (value == _cellSize)
            {
                return;
            }
            _cellSize = value;
            foreach (var g in _groups)
            {
                g.Dirty = true;
            }
            _dirty = true;
        }
    }

    /// <summary>Groups with at least one member.</summary>
    public IReadOnlyList<StaticBatchGroup> Groups => _groups;

    /// <summary>Static renderers currently drawn.</summary>
    public int MemberCount => _memberOf.Count;

    /// <summary>Counts the rebuilds that merged anything, so a renderer can tell its chunks are new.</summary>
    public int Version { get; private set; }

    /// <summary>True when a group changed since the last <see cref="Rebuild"/>.</summary>
    public bool NeedsRebuild => _dirty;

    /// <summary>Merged meshes of all groups after the last rebuild.</summary>
    public int MeshCount
    {
        get
        {
            var n = 0;
            foreach (var g in _groups)
            {
                n += g.Meshes.Count;
            }
            return n;
        }
    }

    /// <summary>Merges the groups whose members changed; the others keep their meshes. Returns whether anything was merged.</summary>
    public bool Rebuild()
    {
        if (!_dirty)
        {
            return false;
        }
        _dirty = false;
        Version++;
        for (var i = _groups.Count - 1; i >= 0; i--)
        {
            var g = _groups[i];
            if (g.Members.Count == 0)
            {
                _groups.RemoveAt(i);
                _byKey.Remove((g.Material, g.CastShadows));
                continue;
            }
            if (!g.Dirty)
            {
                continue;
            }
            _scratch.Clear();
            foreach (var r in g.Members)
            {
                _scratch.Add(new MeshPlacement(r.Mesh!, r.Transform.LocalToWorld, Color.White));
            }
            var name = $"Static {g.Material.Name}";
            g.SetChunks(MeshChunker.Split(MeshMerger.Merge(_scratch, name), _cellSize, name));
            _scratch.Clear();
        }
        return true;
    }

    internal void Add(MeshRenderer r)
    {
        if (r.Mesh is null || _memberOf.ContainsKey(r))
        {
            return;
        }
        var material = r.SharedMaterial ?? DefaultMaterial.Instance;
        var key = (material, r.CastShadows);
        if (!_byKey.TryGetValue(key, out var group))
        {
            group = new StaticBatchGroup(material, r.CastShadows);
            _byKey[key] = group;
            _groups.Add(group);
        }
        group.Members.Add(r);
        group.Dirty = true;
        _memberOf[r] = group;
        _dirty = true;
    }

    internal bool Remove(MeshRenderer r)
    {
        if (!_memberOf.Remove(r, out var group))
        {
            return false;
        }
        group.Members.Remove(r);
        group.Dirty = true;
        _dirty = true;
        return true;
    }
}

/// <summary>Static renderers of one material merged into world-space chunks.</summary>
public sealed class StaticBatchGroup
{
    private IReadOnlyList<Mesh> _meshes = [];
    private IReadOnlyList<StaticChunk> _chunks = [];

    internal StaticBatchGroup(Material material, bool castShadows)
    {
        Material = material;
        CastShadows = castShadows;
    }

    public Material Material { get; }

    public bool CastShadows { get; }

    /// <summary>The merged meshes, already in world space: every chunk's mesh.</summary>
    public IReadOnlyList<Mesh> Meshes => _meshes;

    /// <summary>The chunks, each with its own bounds.</summary>
    public IReadOnlyList<StaticChunk> Chunks => _chunks;

    internal HashSet<MeshRenderer> Members { get; } = [];

    internal bool Dirty { get; set; }

    internal void SetChunks(List<StaticChunk> chunks)
    {
        _chunks = chunks;
        _meshes = chunks.ConvertAll(c => c.Mesh);
        Dirty = false;
    }
}

/// <summary>The plain white material drawn where a renderer has none.</summary>
public static class DefaultMaterial
{
    public static Material Instance { get; } = new("Default");
}
