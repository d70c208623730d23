using System.Buffers.Binary;
using StbImageWriteSharp;

namespace CityFare.Release;

/// <summary>The icon as the desktops want it: a PNG for Linux, an Apple icon set for the macOS bundle, an .ico for Windows.</summary>
internal static class IconFiles
{
    /// <summary>The icon-set entry types that hold a PNG of the given size (128, 256 and 512 pixels).</summary>
    public static readonly (string Type, int Size)[] IcnsEntries = [("ic07", 128), ("ic08", 256), ("ic09", 512)];

    public static byte[] Png(int size)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(IconPainter.Paint(size), size, size, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// An .icns file: the magic "icns" and the file's length, then one entry per size, each its four-letter
    /// type, its length (header included) and a PNG. Lengths are big-endian.
    /// </summary>
    public static byte[] Icns()
    {
        var entries = IcnsEntries.Select(e => (e.Type, Png: Png(e.Size))).ToList();
        var length = 8 + entries.Sum(e => 8 + e.Png.Length);
        var file = new byte[length];
        WriteHeader(file.AsSpan(0), "icns", length);
        var at = 8;
        foreach (var (type, png) in entries)
        {
            WriteHeader(file.AsSpan(at), type, 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }

    /// <summary>The sizes of the Windows icon: the shell's small, list, large and tile views.</summary>
    public static readonly int[] IcoSizes = [16, 32, 48, 256];

    /// <summary>
    /// A Windows .ico file: a 6-byte header (reserved 0, type 1, count), one 16-byte entry per image (width and
    /// height, 0 meaning 256; colours, reserved, planes 1, 32 bits per pixel, length, offset), then the images as PNGs.
    /// Lengths are little-endian.
    /// </summary>
    public static byte[] Ico()
    {
        var images = IcoSizes.Select(Png).ToList();
        var file = new byte[6 + 16 * images.Count + images.Sum(i => i.Length)];
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), (ushort)images.Count);
        var at = 6 + 16 * images.Count;
        for (var i = 0; i < images.Count; i++)
        {
            var entry = file.AsSpan(6 + 16 * i);
            entry[0] = entry[1] = (byte)(IcoSizes[i] % 256);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], at);
            images[i].CopyTo(file, at);
            at += images[i].Length;
        }
        return file;
    }

    private static void WriteHeader(Span<byte> at, string type, int length)
    {
        for (var i = 0; i < 4; i++)
        {
            at[i] = (byte)type[i];
        }
        BinaryPrimitives.WriteInt32BigEndian(at[4..], length);
    }
}
