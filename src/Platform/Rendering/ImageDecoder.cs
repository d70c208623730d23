using System.Buffers.Binary;
using StbImageSharp;

namespace CityFare.Platform.Rendering;

// This file is the image decoding: the one place the decoder library is called (see build/banned/).
#pragma warning disable RS0030

/// <summary>
/// The one place image bytes are decoded: PNG and JPEG to RGBA8 with a managed decoder, so bytes from the
/// network never reach native image code. Sizes are checked from the header before any pixel memory is
/// taken, and a JPEG cut short in its header is refused before the decoder sees it (it never returns on one).
/// </summary>
public static class ImageDecoder
{
    /// <summary>Largest width or height accepted.</summary>
    public const int MaxDimension = Texture.MaxDimension;

    /// <summary>Largest encoded image accepted, in bytes.</summary>
    public const int MaxEncodedBytes = 32 * 1024 * 1024;

    /// <summary>
    /// Decodes PNG or JPEG bytes to RGBA rows from the top. False, with the reason in <paramref name="error"/>,
    /// for empty, corrupt, unsupported or oversized data.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out byte[] pixels, out string error)
    {
        width = height = 0;
        pixels = [];
        if (!Precheck(data, out error))
        {
            return false;
        }
        var bytes = data.ToArray();
        try
        {
            if (HeaderInfo(bytes) is not { } info)
            {
                error = "not a PNG or JPEG image";
                return false;
            }
            if (info.Width < 1 || info.Height < 1 || info.Width > MaxDimension || info.Height > MaxDimension)
            {
                error = $"image size {info.Width}x{info.Height} is outside 1 … {MaxDimension}";
                return false;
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

    /// <summary>The size the image header claims; null when there is no complete, readable header.</summary>
    public static (int Width, int Height)? ReadSize(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty || !HeaderIsComplete(data))
        {
            return null;
        }
        try
        {
            return HeaderInfo(data.ToArray()) is { } info ? (info.Width, info.Height) : null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>
    /// False for a JPEG whose marker segments before the first scan do not all lie inside the
    /// data, as in a download cut short. True for anything else.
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

    private static bool Precheck(ReadOnlySpan<byte> data, out string error)
    {
        error = "";
        if (data.IsEmpty)
        {
            error = "no image data";
        }
        else if (data.Length > MaxEncodedBytes)
        {
            error = $"image data of {data.Length} bytes is over the limit of {MaxEncodedBytes}";
        }
        else if (!IsPngOrJpeg(data))
        {
            error = "not a PNG or JPEG image";
        }
        else if (!HeaderIsComplete(data))
        {
            error = "the JPEG header is cut short or damaged";
        }
        else if (PngHeaderSize(data) is { } claimed && (claimed.Width is < 1 or > MaxDimension || claimed.Height is < 1 or > MaxDimension))
        {
            error = $"image size {claimed.Width}x{claimed.Height} is outside 1 … {MaxDimension}";
        }
        return error.Length == 0;
    }

    private static bool IsPngOrJpeg(ReadOnlySpan<byte> data) =>
        data.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]) ||
        data.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);

    /// <summary>The size a PNG's header chunk claims, read before the decoder sees the data.</summary>
    private static (long Width, long Height)? PngHeaderSize(ReadOnlySpan<byte> data) =>
        data.Length >= 24 && data[0] == 0x89 && data.Slice(12, 4).SequenceEqual("IHDR"u8)
            ? (BinaryPrimitives.ReadUInt32BigEndian(data[16..]), BinaryPrimitives.ReadUInt32BigEndian(data[20..]))
            : null;

    private static ImageInfo? HeaderInfo(byte[] bytes)
    {
        using var header = new MemoryStream(bytes, writable: false);
        return ImageInfo.FromStream(header);
    }
}
