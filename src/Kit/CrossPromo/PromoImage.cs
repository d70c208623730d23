using System.Globalization;
using CityFare.Platform.Rendering;

namespace CityFare.Kit.CrossPromo;

/// <summary>
/// Turns a downloaded promotion image into a texture with the platform decoder. Promotion
/// pictures are at most <see cref="MaxDimension"/> pixels a side; the header is read first so a
/// larger picture is refused before any pixel memory is taken.
/// </summary>
public static class PromoImage
{
    public const int MaxDimension = 2048;

    /// <summary>The decoded texture, or null with the reason in <paramref name="error"/>.</summary>
    public static Texture? Decode(ReadOnlyMemory<byte> bytes, out string error)
    {
        if (ImageDecoder.ReadSize(bytes.Span) is { } size && (size.Width > MaxDimension || size.Height > MaxDimension))
        {
            error = string.Create(CultureInfo.InvariantCulture,
                $"image size {size.Width}x{size.Height} is over the limit of {MaxDimension}x{MaxDimension}");
            return null;
        }
        // Starts at the size the loaders always began with; decoding gives it the image's own size.
        var texture = new Texture(100, 100, "CrossPromo");
        return texture.LoadImage(bytes.Span, out error) ? texture : null;
    }
}
