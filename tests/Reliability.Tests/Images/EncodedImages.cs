using System.Buffers.Binary;
using CsCheck;
using StbImageWriteSharp;

namespace CityFare.Reliability.Tests.Images;

/// <summary>A small image as an encoder wrote it, with the RGBA pixels it was made from.</summary>
public sealed record EncodedImage(bool Png, int Width, int Height, byte[] Rgba, byte[] Bytes)
{
    public override string ToString() => $"{(Png ? "PNG" : "JPEG")} {Width}x{Height}, {Bytes.Length} bytes";
}

/// <summary>Generators of encoded images and of the damage a download can do to them.</summary>
public static class EncodedImages
{
    /// <summary>PNGs and JPEGs of 1 to 48 pixels a side, with random pixels.</summary>
    public static readonly Gen<EncodedImage> Valid =
        Gen.Select(Gen.Bool, Gen.Int[1, 48], Gen.Int[1, 48], Gen.Int[1, 100], Gen.Int)
            .Select((png, width, height, quality, seed) => Encode(png, width, height, quality, seed));

    /// <summary>Sizes a header may claim: none, in range, just past the largest texture, and far past any.</summary>
    private static readonly Gen<uint> ClaimedSide = Gen.OneOfConst(0u, 1u, 300u, 2049u, 4097u, 65_535u, 1u << 31, uint.MaxValue);

    /// <summary>A damaged form of an image with the name of the damage, and the size its header now claims when that was the damage.</summary>
    public static Gen<(string Damage, byte[] Bytes, (uint Width, uint Height)? Claimed)> Damaged(EncodedImage image)
    {
        var bytes = image.Bytes;
        var position = Gen.Int[0, bytes.Length - 1];
        return Gen.OneOf(
            Gen.Int[0, bytes.Length - 1].Select(n => ("cut short", bytes[..n], ((uint, uint)?)null)),
            Gen.Select(position, Gen.Byte[1, 255]).Array[1, 8].Select(flips => ("bytes flipped", Flip(bytes, flips), ((uint, uint)?)null)),
            Gen.Select(position, Gen.Byte.Array[1, 64]).Select((at, junk) => ("bytes inserted", (byte[])[.. bytes[..at], .. junk, .. bytes[at..]], ((uint, uint)?)null)),
            Gen.Select(ClaimedSide, ClaimedSide).Select((w, h) => ("size claimed", Claim(image, w, h), Claimed(image, w, h))),
            Gen.Byte.Array[0, 512].Select(junk => ("tail of junk", (byte[])[.. bytes[..Math.Min(bytes.Length, 40)], .. junk], ((uint, uint)?)null)));
    }

    /// <summary>Random bytes, some behind a PNG or JPEG signature so the decoder itself has to refuse them.</summary>
    public static readonly Gen<byte[]> Noise = Gen.Select(
            Gen.OneOfConst<byte[]>([], [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], [0xFF, 0xD8, 0xFF], [0xFF, 0xD8, 0xFF, 0xC0], [0x42, 0x4D], [0x47, 0x49, 0x46, 0x38]),
            Gen.Byte.Array[0, 2048])
        .Select((signature, rest) => (byte[])[.. signature, .. rest]);

    private static EncodedImage Encode(bool png, int width, int height, int quality, int seed)
    {
        var rgba = new byte[width * height * 4];
        new Random(seed).NextBytes(rgba);
        using var stream = new MemoryStream();
        var writer = new ImageWriter();
        if (png)
        {
            writer.WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        }
        else
        {
            writer.WriteJpg(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream, quality);
        }
        return new EncodedImage(png, width, height, rgba, stream.ToArray());
    }

    /// <summary>What the rewritten header says: a JPEG's fields hold 16 bits.</summary>
    private static (uint, uint)? Claimed(EncodedImage image, uint width, uint height) =>
        image.Png ? (width, height) : (Math.Min(width, ushort.MaxValue), Math.Min(height, ushort.MaxValue));

    private static byte[] Flip(byte[] bytes, (int At, byte Mask)[] flips)
    {
        var copy = (byte[])bytes.Clone();
        foreach (var (at, mask) in flips)
        {
            copy[at] ^= mask;
        }
        return copy;
    }

    /// <summary>The image with its header's size rewritten: the PNG IHDR fields, or the JPEG frame header's 16-bit fields.</summary>
    private static byte[] Claim(EncodedImage image, uint width, uint height)
    {
        var copy = (byte[])image.Bytes.Clone();
        if (image.Png)
        {
            BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(16), width);
            BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(20), height);
            return copy;
        }
        var frame = FrameHeader(copy);
        BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(frame + 5), (ushort)Claimed(image, width, height)!.Value.Item2);
        BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(frame + 7), (ushort)Claimed(image, width, height)!.Value.Item1);
        return copy;
    }

    /// <summary>Where the baseline frame header (FF C0) starts, walking the segments from the start.</summary>
    private static int FrameHeader(byte[] jpeg)
    {
        var at = 2;
        while (jpeg[at] == 0xFF && jpeg[at + 1] != 0xC0)
        {
            at += 2 + BinaryPrimitives.ReadUInt16BigEndian(jpeg.AsSpan(at + 2));
        }
        return at;
    }
}
