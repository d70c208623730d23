namespace CityFare.KitServer.Samples;

/// <summary>An RGBA raster that shapes are painted onto with one pixel of anti-aliasing at their edges.</summary>
internal sealed class Canvas(int width, int height)
{
    private readonly Rgba[] _pixels = new Rgba[width * height];

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Paints the shape in one colour; a <paramref name="softness"/> above 1 blurs the edge over that many pixels (shadows).</summary>
    public void Fill(IShape shape, Rgba colour, float softness = 1f) => Fill(shape, (_, _) => colour, softness);

    /// <summary>Paints the shape with a colour chosen per pixel centre, for gradients.</summary>
    public void Fill(IShape shape, Func<float, float, Rgba> paint, float softness = 1f)
    {
        // Coverage reaches zero half a softness outside the edge; one more pixel covers rounding.
        Bounds area = shape.Bounds.Grow((softness / 2f) + 1f);
        int left = Math.Max(0, (int)MathF.Floor(area.Left)), right = Math.Min(Width, (int)MathF.Ceiling(area.Right));
        int top = Math.Max(0, (int)MathF.Floor(area.Top)), bottom = Math.Min(Height, (int)MathF.Ceiling(area.Bottom));
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                float cx = x + 0.5f, cy = y + 0.5f;
                float coverage = Math.Clamp(0.5f - (shape.Distance(cx, cy) / softness), 0f, 1f);
                if (coverage > 0f)
                {
                    Blend(ref _pixels[(y * Width) + x], paint(cx, cy), coverage);
                }
            }
        }
    }

    /// <summary>The pixels as bytes, row by row: RGBA, or RGB laid over black when <paramref name="withAlpha"/> is false.</summary>
    public byte[] ToBytes(bool withAlpha)
    {
        int channels = withAlpha ? 4 : 3;
        byte[] bytes = new byte[_pixels.Length * channels];
        for (int i = 0; i < _pixels.Length; i++)
        {
            Rgba p = _pixels[i];
            float scale = withAlpha ? 1f : p.A;
            bytes[(i * channels) + 0] = ToByte(p.R * scale);
            bytes[(i * channels) + 1] = ToByte(p.G * scale);
            bytes[(i * channels) + 2] = ToByte(p.B * scale);
            if (withAlpha)
            {
                bytes[(i * channels) + 3] = ToByte(p.A);
            }
        }

        return bytes;
    }

    private static void Blend(ref Rgba target, Rgba source, float coverage)
    {
        float sourceAlpha = source.A * coverage;
        float alpha = sourceAlpha + (target.A * (1f - sourceAlpha));
        if (alpha <= 0f)
        {
            return;
        }

        float keep = target.A * (1f - sourceAlpha);
        target = new Rgba(
            ((source.R * sourceAlpha) + (target.R * keep)) / alpha,
            ((source.G * sourceAlpha) + (target.G * keep)) / alpha,
            ((source.B * sourceAlpha) + (target.B * keep)) / alpha,
            alpha);
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
