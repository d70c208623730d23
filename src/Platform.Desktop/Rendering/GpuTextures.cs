using Raylib_cs;

namespace CityFare.Platform.Desktop.Rendering;

/// <summary>GPU copies of textures, uploaded on first use and again whenever the texture's pixels change.</summary>
internal sealed class GpuTextures
{
    private readonly Dictionary<Platform.Rendering.Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(Platform.Rendering.Texture texture)
    {
        var known = _entries.TryGetValue(texture, out var entry);
        if (known && entry.Version == texture.Version)
        {
            return entry.Gpu;
        }
        if (known)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }
        entry = new Entry(TextureUpload.Upload(texture, texture.Wrap == Platform.Rendering.TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp), texture.Version);
        _entries[texture] = entry;
        return entry.Gpu;
    }

    /// <summary>Makes room for <paramref name="count"/> textures, so the table does not grow while they come into view.</summary>
    public void Reserve(int count) => _entries.EnsureCapacity(count);

    public void Clear()
    {
        foreach (var e in _entries.Values)
        {
            Raylib.UnloadTexture(e.Gpu);
        }
        _entries.Clear();
    }

    private readonly record struct Entry(Texture2D Gpu, int Version);
}
