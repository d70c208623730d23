using System.Buffers.Binary;
using StbImageWriteSharp;

namespace CityFare.Release;

/// <summary>The icon as the desktops want it: a PNG for Linux, an Apple icon set for the macOS bundle.</summary>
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

    private static void WriteHeader(Span<byte> at, string type, int length)
    {
        for (var i = 0; i < 4; i++)
        {
            at[i] = (byte)type[i];
        }
        BinaryPrimitives.WriteInt32BigEndian(at[4..], length);
    }
}
