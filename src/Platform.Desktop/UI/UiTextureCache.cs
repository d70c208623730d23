using CityFare.Platform.Desktop.Rendering;
using Raylib_cs;
using PlatformTexture = CityFare.Platform.Rendering.Texture;

namespace CityFare.Platform.Desktop.UI;

/// <summary>
/// GPU copies of the textures the UI draws, uploaded on first use and again when a texture's
/// pixels change. Copies not drawn for a while are released, so rotating downloaded icons do
/// not pile up in video memory.
/// </summary>
internal sealed class UiTextureCache
{
    private const long UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<PlatformTexture, Entry> _entries = [];
    private long _frame;

    /// <summary>
    /// Uploads a texture before anything draws it; it is kept at least as long again as a drawn
    /// one, so it is still there when the scene it was fetched for shows.
    /// </summary>
    public void Prefetch(PlatformTexture texture)
    {
        if (_entries.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            return;
        }
        Get(texture);
        _entries[texture].LastUsed = _frame + UnusedFramesBeforeRelease;
    }

    public Texture2D Get(PlatformTexture texture)
    {
        if (_entries.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            entry.LastUsed = _frame;
            return entry.Gpu;
        }
        if (entry is not null)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }
        var gpu = TextureUpload.Upload(texture, TextureWrap.Clamp);
        _entries[texture] = new Entry(gpu, texture.Version) { LastUsed = _frame };
        return gpu;
    }

    /// <summary>Ends a frame; every few seconds releases copies that were not drawn recently.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 300 != 0)
        {
            return;
        }
        // Removing while walking the table is allowed, so releasing needs no list (and allocates nothing).
        foreach (var (texture, entry) in _entries)
        {
            if (_frame - entry.LastUsed > UnusedFramesBeforeRelease)
            {
                Raylib.UnloadTexture(entry.Gpu);
                _entries.Remove(texture);
            }
        }
    }

    public void Unload()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }
        _entries.Clear();
    }

    private sealed class Entry(Texture2D gpu, int version)
    {
        public Texture2D Gpu { get; } = gpu;

        public int Version { get; } = version;

        public long LastUsed { get; set; }
    }
}
