using CityFare.Kit.CrossPromo;
using CityFare.Platform.Rendering;
using CsCheck;

namespace CityFare.Reliability.Tests.Images;

/// <summary>
/// Images as downloads deliver them, whole, damaged or not images at all, through the texture
/// decoder and the promotion-picture decoder: nothing throws; every image is either refused
/// with a reason (leaving a texture it was to be loaded into untouched) or becomes a texture
/// whose size is within the decoder's limit and whose pixels fill it; a header claiming a size
/// past the limit is always refused.
/// </summary>
public sealed class ImageDecodingProperties
{
    private readonly DecoderWatch _watch = new();

    [Fact]
    public void Whole_images_decode_to_their_own_size_and_a_PNG_to_its_own_pixels() =>
        EncodedImages.Valid.Sample(image =>
        {
            var texture = Texture.Decode(image.Bytes, out var error);

            Assert.True(texture is not null, error);
            Assert.Equal((image.Width, image.Height), (texture.Width, texture.Height));
            if (image.Png)
            {
                Assert.Equal(image.Rgba, texture.Pixels);
            }
        }, iter: 1_000);

    [Fact]
    public void Damaged_images_are_refused_or_become_sane_textures() =>
        EncodedImages.Valid.SelectMany(image => EncodedImages.Damaged(image).Select(damaged => (image, damaged)))
            .Sample((image, damaged) => CheckOutcome(damaged.Bytes, damaged.Claimed), iter: 3_000,
                print: t => $"{t.Item2.Damage} {t.Item1}: {Convert.ToHexString(t.Item2.Bytes.AsSpan(0, Math.Min(64, t.Item2.Bytes.Length)))}…");

    [Fact]
    public void Random_bytes_are_refused_or_become_sane_textures() =>
        EncodedImages.Noise.Sample(bytes => CheckOutcome(bytes, null), iter: 3_000, print: Convert.ToHexString);

    /// <summary>Images cut short inside their header, as a dropped download leaves them.</summary>
    [Theory]
    [InlineData("FFD8FFE00010")]
    [InlineData("FFD8FFE000104A46494600")]
    [InlineData("FFD8FFE9B258")]
    public void A_JPEG_cut_short_inside_a_header_segment_is_refused(string hex) =>
        _watch.Run(() =>
        {
            Assert.Null(Texture.Decode(Convert.FromHexString(hex), out _));
            Assert.Null(PromoImage.Decode(Convert.FromHexString(hex), PromoImage.MaxDimension, PromoImage.MaxDimension, out _));
        });

    private void CheckOutcome(byte[] bytes, (uint Width, uint Height)? claimed) => _watch.Run(() => CheckDecoders(bytes, claimed));

    private static void CheckDecoders(byte[] bytes, (uint Width, uint Height)? claimed)
    {
        var texture = Texture.Decode(bytes, out var error);
        CheckResult(texture, error, Texture.MaxDimension, claimed);

        var target = new Texture(3, 2);
        var (pixels, version) = (target.Pixels, target.Version);
        var loaded = target.LoadImage(bytes, out var loadError);
        Assert.Equal(texture is not null, loaded);
        if (loaded)
        {
            CheckResult(target, loadError, Texture.MaxDimension, claimed);
        }
        else
        {
            Assert.Same(pixels, target.Pixels);
            Assert.Equal((3, 2, version), (target.Width, target.Height, target.Version));
        }

        var picture = PromoImage.Decode(bytes, PromoImage.MaxDimension, PromoImage.MaxDimension, out var promoError);
        CheckResult(picture, promoError, PromoImage.MaxDimension, claimed);
        Assert.True(texture is not null || picture is null, "a picture the texture decoder refuses was accepted for promotion");
    }

    private static void CheckResult(Texture? texture, string error, int limit, (uint Width, uint Height)? claimed)
    {
        if (texture is null)
        {
            Assert.False(string.IsNullOrEmpty(error), "refused without a reason");
            return;
        }
        Assert.InRange(texture.Width, 1, limit);
        Assert.InRange(texture.Height, 1, limit);
        Assert.Equal(texture.Width * texture.Height * 4, texture.Pixels.Length);
        if (claimed is { } size)
        {
            Assert.False(size.Width is 0 || size.Height is 0 || size.Width > limit || size.Height > limit,
                $"a header claiming {size.Width}x{size.Height} was decoded to {texture.Width}x{texture.Height}");
        }
    }
}
