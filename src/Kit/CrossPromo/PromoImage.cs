using System.Globalization;
using CityFare.Platform.Rendering;

namespace CityFare.Kit.CrossPromo;

/// <summary>
/// Promotion images: the check a download must pass, and the decoding for display. Promotion
/// pictures are at most <see cref="MaxDimension"/> pixels a side; the header is read first so a
/// larger picture is refused before any pixel memory is taken. A picture is decoded only when it
/// is about to be drawn, and then kept no larger than the box it is drawn in.
/// </summary>
public static class PromoImage
{
    public const int MaxDimension = 2048;

    /// <summary>The box an icon is kept in: the panel draws it far smaller.</summary>
    public const int IconSide = 256;

    /// <summary>Pictures with this many pixel bytes or more (a 1024² picture) are decoded between two collections.</summary>
    private const long CollectAfterBytes = 4L * 1024 * 1024;

    /// <summary>Null when <paramref name="bytes"/> start like a PNG or JPEG of an accepted size; otherwise why not.</summary>
    public static string? Check(ReadOnlySpan<byte> bytes)
    {
        if (ImageDecoder.ReadSize(bytes) is not { } size || !ImageDecoder.HeaderIsComplete(bytes))
        {
            return bytes.IsEmpty ? "the image is empty" : "not a PNG or JPEG image";
        }
        return size.Width > MaxDimension || size.Height > MaxDimension
            ? string.Create(CultureInfo.InvariantCulture, $"image size {size.Width}x{size.Height} is over the limit of {MaxDimension}x{MaxDimension}")
            : null;
    }

    /// <summary>
    /// The decoded texture, scaled down (aspect kept) to fit <paramref name="maxWidth"/> × <paramref name="maxHeight"/>
    /// when it is larger, or null with the reason in <paramref name="error"/>.
    /// </summary>
    public static Texture? Decode(ReadOnlySpan<byte> bytes, int maxWidth, int maxHeight, out string error)
    {
        if (Check(bytes) is { } refused)
        {
            error = refused;
            return null;
        }
        var large = ImageDecoder.ReadSize(bytes) is { } size && 4L * size.Width * size.Height >= CollectAfterBytes;
        if (large)
        {
            // The decoder's full-size buffers then reuse what the collector frees rather than add to it.
            CollectNow();
        }
        if (!ImageDecoder.TryDecode(bytes, out var width, out var height, out var pixels, out error))
        {
            return null;
        }
        var scale = Math.Min(1.0, Math.Min((double)Math.Max(1, maxWidth) / width, (double)Math.Max(1, maxHeight) / height));
        if (scale < 1.0)
        {
            var w = Math.Max(1, (int)Math.Round(width * scale));
            var h = Math.Max(1, (int)Math.Round(height * scale));
            pixels = AreaAverage(pixels, width, height, w, h);
            (width, height) = (w, h);
        }
        if (large)
        {
            // The full-size buffers are garbage now; left to the collector's own pace, a few of them
            // in a row would stay resident long after the picture was made small.
            CollectNow();
        }
        return Texture.FromPixels(width, height, pixels, "CrossPromo");
    }

    /// <summary>A full, compacting collection that also hands the freed memory back to the system.</summary>
    private static void CollectNow() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>Each target pixel is the mean of the source pixels it covers (whole pixels, so the box is never empty).</summary>
    private static byte[] AreaAverage(byte[] source, int sourceWidth, int sourceHeight, int width, int height)
    {
        var target = new byte[width * height * 4];
        Span<long> sum = stackalloc long[4];
        for (var y = 0; y < height; y++)
        {
            var y0 = y * sourceHeight / height;
            var y1 = Math.Max(y0 + 1, (y + 1) * sourceHeight / height);
            for (var x = 0; x < width; x++)
            {
                var x0 = x * sourceWidth / width;
                var x1 = Math.Max(x0 + 1, (x + 1) * sourceWidth / width);
                sum.Clear();
                for (var sy = y0; sy < y1; sy++)
                {
                    var row = sy * sourceWidth * 4;
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var i = row + sx * 4;
                        sum[0] += source[i];
                        sum[1] += source[i + 1];
                        sum[2] += source[i + 2];
                        sum[3] += source[i + 3];
                    }
                }
                var count = (y1 - y0) * (x1 - x0);
                var t = (y * width + x) * 4;
                for (var c = 0; c < 4; c++)
                {
                    target[t + c] = (byte)(sum[c] / count);
                }
            }
        }
        return target;
    }
}
