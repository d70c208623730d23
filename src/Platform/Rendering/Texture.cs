using System.Buffers.Binary;
using System.Numerics;
using StbImageSharp;

namespace CityFare.Platform.Rendering;

/// <summary>How texture coordinates outside 0 … 1 are read.</summary>
public enum TextureWrap
{
    Repeat,
    Clamp,
}

/// <summary>
/// An RGBA8 image in memory; row 0 is the top of the picture. Pixels decode from PNG or JPEG
/// bytes with a managed decoder, so bytes from the network never reach native image code.
/// The renderer uploads it again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    /// <summary>Largest width or height accepted from image bytes.</summary>
    public const int MaxDimension = 4096;

    /// <summary>Largest encoded image accepted, in bytes.</summary>
    public const int MaxEncodedBytes = 32 * 1024 * 1024;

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
        if (!TryDecode(data, out var w, out var h, out var pixels, out error))
        {
            return false;
        }
        SetPixels(w, h, pixels);
        return true;
    }

    /// <summary>A new texture from image bytes, or null with the reason in <paramref name="error"/>.</summary>
    public static Texture? Decode(ReadOnlySpan<byte> data, out string error, string name = "Texture")
    {
        if (!TryDecode(data, out var w, out var h, out var pixels, out error))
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

    public void SetPixel(int x, int y, Color c)
    {
        var i = Index(x, y);
        Pixels[i] = Color.ToByte(c.R);
        Pixels[i + 1] = Color.ToByte(c.G);
        Pixels[i + 2] = Color.ToByte(c.B);
        Pixels[i + 3] = Color.ToByte(c.A);
        Version++;
    }

    /// <summary>Marks pixels written straight into <see cref="Pixels"/> as changed.</summary>
    public void MarkChanged() => Version++;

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

    private static bool IsPngOrJpeg(ReadOnlySpan<byte> data) =>
        data.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]) ||
        data.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);

    /// <summary>
    /// False for a JPEG whose marker segments before the first scan do not all lie inside the
    /// data, as in a download cut short: the decoder never returns on one. True for anything else.
    /// </summary>
    public static bool HeaderIsComplete(ReadOnlySpan<byte> data)
    {
        if (!data.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8]))
        {
            return true;
        }
        var at = 2;
        while (at + 4 <= data.Length && data[at] == 0xFF)
        {
            var marker = data[at + 1];
            if (marker is 0xFF or 0x01 or 0xD8 or (>= 0xD0 and <= 0xD7))
            {
                // Fill bytes and markers without a length.
                at += marker == 0xFF ? 1 : 2;
                continue;
            }
            var end = at + 2 + BinaryPrimitives.ReadUInt16BigEndian(data[(at + 2)..]);
            if (end > data.Length || end < at + 4)
            {
                return false;
            }
            if (marker == 0xDA)
            {
                return true;
            }
            at = end;
        }
        return false;
    }

    /// <summary>The size a PNG's header chunk claims, read before the decoder sees the data.</summary>
    private static (long Width, long Height)? PngHeaderSize(ReadOnlySpan<byte> data) =>
        data.Length >= 24 && data[0] == 0x89 && data.Slice(12, 4).SequenceEqual("IHDR"u8)
            ? (System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data[16..]), System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data[20..]))
            : null;

    private static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out byte[] pixels, out string error)
    {
        width = height = 0;
        pixels = [];
        if (data.IsEmpty)
        {
            error = "no image data";
            return false;
        }
        if (data.Length > MaxEncodedBytes)
        {
            error = $"image data of {data.Length} bytes is over the limit of {MaxEncodedBytes}";
            return false;
        }
        if (!IsPngOrJpeg(data))
        {
            error = "not a PNG or JPEG image";
            return false;
        }
        if (!HeaderIsComplete(data))
        {
            error = "the JPEG header is cut short or damaged";
            return false;
        }
        if (PngHeaderSize(data) is { } claimed && (claimed.Width is < 1 or > MaxDimension || claimed.Height is < 1 or > MaxDimension))
        {
            error = $"image size {claimed.Width}x{claimed.Height} is outside 1 … {MaxDimension}";
            return false;
        }
        var bytes = data.ToArray();
        try
        {
            // The header is read first so an image that claims a huge size is refused before any pixel memory is taken.
            using (var header = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(header);
                if (info is null)
                {
                    error = "not a PNG or JPEG image";
                    return false;
                }
                if (info.Value.Width < 1 || info.Value.Height < 1 || info.Value.Width > MaxDimension || info.Value.Height > MaxDimension)
                {
                    error = $"image size {info.Value.Width}x{info.Value.Height} is outside 1 … {MaxDimension}";
                    return false;
                }
            }
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Width < 1 || image.Height < 1 || image.Data.Length != image.Width * image.Height * 4)
            {
                error = "image decoded to no pixels";
                return false;
            }
            width = image.Width;
            height = image.Height;
            pixels = image.Data;
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            error = $"image could not be decoded: {ex.Message}";
            return false;
        }
    }
}
