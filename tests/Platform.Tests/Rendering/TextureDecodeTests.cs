/*
 * Checks that encoded images are decoded into textures and that bad input is refused with an error
 * text, leaving the texture unchanged. The inputs are made in memory: Picture draws a pattern that
 * Encode turns into PNG or JPEG, and PngClaiming assembles a PNG by hand whose header states a
 * size its body does not hold. BadData damages or cuts such images for the refusal test. A last
 * test checks how a sprite's pixel rectangle becomes texture coordinates and a world size.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using CityFare.Platform.Rendering;
using StbImageWriteSharp;

namespace CityFare.Platform.Tests.Rendering;

public sealed class TextureDecodeTests
{
    private static byte[] Picture(int w, int h)
    {
        // Left half red, right half blue, top row white: orientation and colour both show.
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Four bytes per pixel, rows from the top: in a picture 64 wide, pixel (8, 20)
                // starts at (20 * 64 + 8) * 4 = 5152.
                var i = (y * w + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2]) = y == 0 ? ((byte)255, (byte)255, (byte)255) : x < w / 2 ? ((byte)220, (byte)20, (byte)20) : ((byte)20, (byte)20, (byte)220);
                rgba[i + 3] = 255;
            }
        }
        return rgba;
    }

    private static byte[] Encode(bool jpeg, int w, int h)
    {
        using var ms = new MemoryStream();
        var writer = new ImageWriter();
        if (jpeg)
        {
            // JPEG has no alpha and loses some detail even at quality 95, so tests that read it
            // back need a tolerance.
            writer.WriteJpg(Picture(w, h), w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, 95);
        }
        else
        {
            writer.WritePng(Picture(w, h), w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        }
        return ms.ToArray();
    }

    /// <summary>A valid PNG signature and header chunk claiming a size, with a tiny image body.</summary>
    private static byte[] PngClaiming(uint width, uint height)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        // PNG keeps numbers big-endian: width in bytes 0 to 3 and height in 4 to 7, then 8 bits
        // per channel and colour type 6, which is RGBA. The last three bytes stay zero.
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        using var body = new MemoryStream();
        // The compressor must be disposed before the body is read, because that is when it writes
        // the rest of its data.
        using (var z = new ZLibStream(body, CompressionLevel.Fastest, leaveOpen: true))
        {
            // 64 bytes are far fewer than the claimed sizes need, so only a check of the header
            // can give the expected refusal.
            z.Write(new byte[64]);
        }
        Chunk(ms, "IDAT", body.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk: length, type, data and checksum. The length counts the data alone,
    /// while the checksum covers type and data but not the length.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(len, (uint)data.Length);
        s.Write(len);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc32(typed));
        s.Write(len);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit from the lowest bit up, with the register
    /// inverted at the start and at the end.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 40)]
    public void Good_images_replace_the_texture_and_take_their_own_size(bool jpeg, int tolerance)
    {
        // The starting size differs from the 64 by 32 image, so the check below shows that the
        // size comes from the image.
        var texture = new Texture(100, 100);
        var versionBefore = texture.Version;

        Assert.True(texture.LoadImage(Encode(jpeg, 64, 32), out var error), error);

        Assert.Equal((64, 32), (texture.Width, texture.Height));
        Assert.True(texture.Version > versionBefore);
        // Row 0 is the white one, so a picture loaded upside down fails here. The other two points
        // lie in row 20, with x = 8 in the red half and x = 56 in the blue half.
        AssertNear(new Color(1f, 1f, 1f), texture.GetPixel(10, 0), tolerance);
        AssertNear(Color.FromBytes(220, 20, 20), texture.GetPixel(8, 20), tolerance);
        AssertNear(Color.FromBytes(20, 20, 220), texture.GetPixel(56, 20), tolerance);
    }

    public static TheoryData<string, byte[]> BadData()
    {
        var png = Encode(false, 16, 16);
        var jpg = Encode(true, 16, 16);
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "text", "<html>not found</html>"u8.ToArray() },
            { "truncated png", png[..(png.Length / 2)] },
            { "truncated jpeg", jpg[..20] },
            { "png signature then noise", png[..8].Concat(Enumerable.Range(0, 300).Select(i => (byte)(i * 37))).ToArray() },
            { "gif", "GIF89a\x01\x00\x01\x00\x00\x00\x00;"u8.ToArray() },
            { "bmp", "BM\x3a\x00\x00\x00\x00\x00\x00\x00\x36\x00\x00\x00"u8.ToArray() },
        };
        var flipped = (byte[])png.Clone();
        // Flips all bits of two neighbouring bytes in the middle of a clone, so the array used for
        // the other cases stays intact.
        flipped[png.Length / 2] ^= 0xFF;
        flipped[png.Length / 2 + 1] ^= 0xFF;
        data.Add("png with damaged body", flipped);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadData))]
    public void Corrupt_or_unsupported_bytes_are_refused_without_throwing_and_the_texture_stays_as_it_was(string label, byte[] bytes)
    {
        var texture = new Texture(100, 100);
        var pixelsBefore = texture.Pixels;

        var ok = texture.LoadImage(bytes, out var error);

        // Only the damaged PNG may get here; for the other labels a successful load is a failure
        // of the test.
        if (ok)
        {
            // A damaged body can still inflate to a picture; then it must be a whole one.
            Assert.Equal("png with damaged body", label);
            Assert.Equal(texture.Width * texture.Height * 4, texture.Pixels.Length);
            return;
        }
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Equal((100, 100), (texture.Width, texture.Height));
        // The same array must still be in place, so a refused load may not even swap in an equal
        // copy.
        Assert.Same(pixelsBefore, texture.Pixels);
        Assert.Null(Texture.Decode(bytes, out _));
    }

    /// <summary>
    /// The second and third cases exceed the limit on one side only. 4097 by 16 is just 65,552
    /// pixels, so the limit must hold for each side and not only for the area.
    /// </summary>
    [Theory]
    [InlineData(100_000u, 100_000u)]
    [InlineData(4097u, 16u)]
    [InlineData(16u, 5000u)]
    public void Images_claiming_a_size_over_the_limit_are_refused_before_decoding(uint width, uint height)
    {
        var texture = new Texture(100, 100);

        Assert.False(texture.LoadImage(PngClaiming(width, height), out var error));

        Assert.Contains($"{width}x{height}", error, StringComparison.Ordinal);
        Assert.Equal((100, 100), (texture.Width, texture.Height));
    }

    [Fact]
    public void An_image_over_the_byte_limit_is_refused()
    {
        var huge = new byte[ImageDecoder.MaxEncodedBytes + 1];
        // A valid image at the front leaves the length, one byte over the maximum, as the reason
        // for refusal.
        Encode(false, 4, 4).CopyTo(huge, 0);

        Assert.Null(Texture.Decode(huge, out var error));
        Assert.Contains("over the limit", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_sprite_of_the_whole_texture_maps_to_the_full_texture_coordinates()
    {
        var texture = new Texture(200, 100);
        var whole = Sprite.Create(texture, new System.Numerics.Vector2(0.5f, 0.5f));
        var topLeftQuarter = Sprite.Create(texture, new System.Drawing.RectangleF(0, 0, 100, 50), System.Numerics.Vector2.Zero);

        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.One), whole.Uv);
        // The rectangle counts pixels from the top left while V grows upwards, so the upper 50 of
        // 100 rows become V from 0.5 to 1.
        Assert.Equal((new System.Numerics.Vector2(0f, 0.5f), new System.Numerics.Vector2(0.5f, 1f)), topLeftQuarter.Uv);
        // 200 by 100 pixels give 2 by 1 world units, which is 100 pixels to the unit.
        Assert.Equal(new System.Numerics.Vector2(2f, 1f), whole.WorldSize);
    }

    /// <summary>
    /// Compares the three colour channels as bytes, leaving alpha out. A tolerance of 0 demands
    /// exact values, as the PNG case does.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, int tolerance)
    {
        Assert.InRange(Color.ToByte(actual.R), Color.ToByte(expected.R) - tolerance, Color.ToByte(expected.R) + tolerance);
        Assert.InRange(Color.ToByte(actual.G), Color.ToByte(expected.G) - tolerance, Color.ToByte(expected.G) + tolerance);
        Assert.InRange(Color.ToByte(actual.B), Color.ToByte(expected.B) - tolerance, Color.ToByte(expected.B) + tolerance);
    }
}
