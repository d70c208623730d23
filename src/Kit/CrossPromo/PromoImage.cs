using System.Globalization;
using CityFare.Platform.Rendering;
using StbImageSharp;

namespace CityFare.Kit.CrossPromo;

/// <summary>
/// Turns a downloaded promotion image into a texture with the managed decoder. Promotion
/// pictures are at most <see cref="MaxDimension"/> pixels a side; the header is read first so a
/// larger picture is refused before any pixel memory is taken.
/// </summary>
public static class PromoImage
{
    public const int MaxDimension = 2048;

    /// <summary>The decoded texture, or null with the reason in <paramref name="error"/>.</summary>
    public static Texture? Decode(ReadOnlyMemory<byte> bytes, out string error)
    {
        if (HeaderSize(bytes) is { } size && (size.Width > MaxDimension || size.Height > MaxDimension))
        {
            error = string.Create(CultureInfo.InvariantCulture,
                $"image size {size.Width}x{size.Height} is over the limit of {MaxDimension}x{MaxDimension}");
            return null;
        }
        // Starts at the size the loaders always began with; decoding gives it the image's own size.
        var texture = new Texture(100, 100, "CrossPromo");
        return texture.LoadImage(bytes.Span, out error) ? texture : null;
    }

    /// <summary>The size the image header claims; null when there is no readable header (the decoder then says why).</summary>
    private static (int Width, int Height)? HeaderSize(ReadOnlyMemory<byte> bytes)
    {
        if (bytes.IsEmpty || !Texture.HeaderIsComplete(bytes.Span))
        {
            return null;
        }
        try
        {
            using var stream = new MemoryStream(bytes.ToArray(), writable: false);
            return ImageInfo.FromStream(stream) is { } info ? (info.Width, info.Height) : null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return null;
        }
    }
}
