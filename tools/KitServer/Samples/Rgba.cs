/*
 * Holds the colour value that the canvas blends, with helpers that build one from a hue, replace
 * its alpha or mix two.
 */
namespace CityFare.KitServer.Samples;

/// <summary>A colour with straight (not premultiplied) alpha, channels 0..1.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba White { get; } = new(1f, 1f, 1f);

    /// <summary>Hue in degrees (any value, wrapped), saturation and value 0..1.</summary>
    public static Rgba FromHsv(float hue, float saturation, float value, float alpha = 1f)
    {
        // The second remainder lifts negative hues, because % keeps the sign: -30 becomes 330,
        // which is 5.5 in sectors of 60 degrees.
        float h = (((hue % 360f) + 360f) % 360f) / 60f;
        float c = value * saturation;
        // The middle channel, which rises and falls over each pair of sectors: at h = 1.5 it is
        // half of c.
        float x = c * (1f - MathF.Abs((h % 2f) - 1f));
        (float r, float g, float b) = (int)h switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        float m = value - c;
        return new Rgba(r + m, g + m, b + m, alpha);
    }

    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    public static Rgba Lerp(Rgba from, Rgba to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(
            from.R + ((to.R - from.R) * t),
            from.G + ((to.G - from.G) * t),
            from.B + ((to.B - from.B) * t),
            from.A + ((to.A - from.A) * t));
    }
}
