using Raylib_cs;

namespace CityFare.Platform.Desktop.Rendering;

/// <summary>GPU copies of textures, uploaded on first use and again whenever the texture's pixels change.</summary>
internal sealed unsafe class GpuTextures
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
        entry.Gpu = Upload(texture);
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

    private static Texture2D Upload(Platform.Rendering.Texture texture)
    {
        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Smooth)
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        }
        Raylib.SetTextureWrap(gpu, texture.Wrap == Platform.Rendering.TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        return gpu;
    }

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
    }
}
