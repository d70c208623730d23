using System.Numerics;

namespace CityFare.Platform.Rendering;

/// <summary>How texture coordinates outside 0 … 1 are read.</summary>
public enum TextureWrap
{
    Repeat,
    Clamp,
}

/// <summary>
/// An RGBA8 image in memory; row 0 is the top of the picture. Pixels decode from PNG or JPEG
/// bytes through <see cref="ImageDecoder"/>.
/// The renderer uploads it again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    /// <summary>Largest width or height accepted from image bytes.</summary>
    public const int MaxDimension = 4096;

    public Texture(int width, int height, string name = "Texture")
    {
        Width = Math.Clamp(width, 1, MaxDimension);
        Height = Math.Clamp(height, 1, MaxDimension);
        Name = name;
        Pixels = new byte[Width * Height * 4];
        Array.Fill(Pixels, (byte)255);
    }

    public string Name { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; private set; }

    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>Sampled with smooth filtering and mipmaps when true; nearest pixels when false.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Counts changes of the pixels; the renderer compares it with what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Replaces the pixels with a decoded PNG or JPEG and takes the image's own size. Returns
    /// false and leaves the texture as it was for empty, corrupt, unsupported or oversized data.
    /// </summary>
    public bool LoadImage(ReadOnlySpan<byte> data) => LoadImage(data, out _);

    /// <inheritdoc cref="LoadImage(ReadOnlySpan{byte})"/>
    public bool LoadImage(ReadOnlySpan<byte> data, out string error)
    {
        if (!ImageDecoder.TryDecode(data, out var w, out var h, out var pixels, out error))
        {
            return false;
        }
        SetPixels(w, h, pixels);
        return true;
    }

    /// <summary>A new texture from image bytes, or null with the reason in <paramref name="error"/>.</summary>
    public static Texture? Decode(ReadOnlySpan<byte> data, out string error, string name = "Texture")
    {
        if (!ImageDecoder.TryDecode(data, out var w, out var h, out var pixels, out error))
        {
            return null;
        }
        var texture = new Texture(1, 1, name);
        texture.SetPixels(w, h, pixels);
        return texture;
    }

    /// <summary>A texture from RGBA bytes (row 0 at the top); the array is taken, not copied.</summary>
    public static Texture FromPixels(int width, int height, byte[] rgba, string name = "Texture")
    {
        var texture = new Texture(1, 1, name);
        texture.SetPixels(width, height, rgba);
        return texture;
    }

    /// <summary>Replaces size and pixels; <paramref name="rgba"/> must hold width × height × 4 bytes.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (width < 1 || height < 1 || width > MaxDimension || height > MaxDimension)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} is outside 1 … {MaxDimension}.");
        }
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Expected {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        }
        Width = width;
        Height = height;
        Pixels = rgba;
        Version++;
    }

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Texture coordinates of a pixel rectangle (top-left origin) in the renderer's convention: v = 0 at the bottom.</summary>
    public (Vector2 Min, Vector2 Max) UvRect(float x, float y, float width, float height) =>
        (new Vector2(x / Width, 1f - (y + height) / Height), new Vector2((x + width) / Width, 1f - y / Height));

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}x{Height}.");
        }
        return (y * Width + x) * 4;
    }
}
