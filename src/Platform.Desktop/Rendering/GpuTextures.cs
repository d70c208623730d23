using Raylib_cs;

namespace CityFare.Platform.Desktop.Rendering;

/// <summary>GPU copies of textures, uploaded on first use and again whenever the texture's pixels change.</summary>
internal sealed class GpuTextures
{
    private readonly Dictionary<Platform.Rendering.Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(Platform.Rendering.Texture texture)
    {
        if (_entries.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            return entry.Gpu;
        }
        if (entry is not null)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }
        entry ??= new Entry();
        entry.Gpu = TextureUpload.Upload(texture, texture.Wrap == Platform.Rendering.TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        entry.Version = texture.Version;
        _entries[texture] = entry;
        return entry.Gpu;
    }

    public void Clear()
    {
        foreach (var e in _entries.Values)
        {
            Raylib.UnloadTexture(e.Gpu);
        }
        _entries.Clear();
    }

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
    }
}
