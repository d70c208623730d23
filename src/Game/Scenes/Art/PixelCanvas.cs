using System.Numerics;
using CityFare.Platform.Rendering;

namespace CityFare.Game.Scenes.Art;

/// <summary>
/// An RGBA picture drawn in code: shapes are filled with anti-aliased edges and blended over
/// what is already there, then the result becomes a texture. Coordinates are pixels from the
/// top left, y down.
/// </summary>
internal sealed class PixelCanvas
{
    private readonly float[] _rgba;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public Vector2 Centre => new(Width / 2f, Height / 2f);

    /// <summary>Fills the inside of <paramref name="shape"/> with one colour.</summary>
    public PixelCanvas Fill(Sdf shape, Color color) => Paint(shape, _ => color);

    /// <summary>Fills the inside of <paramref name="shape"/> with a vertical gradient from top to bottom colour.</summary>
    public PixelCanvas FillVertical(Sdf shape, Color top, Color bottom) =>
        Paint(shape, p => Color.Lerp(top, bottom, p.Y / MathF.Max(1f, Height - 1)));

    /// <summary>Fills the whole canvas with a vertical gradient.</summary>
    public PixelCanvas Background(Color top, Color bottom) => FillVertical(_ => -1f, top, bottom);

    /// <summary>Blends <paramref name="colorAt"/> over the pixels covered by <paramref name="shape"/>.</summary>
    public PixelCanvas Paint(Sdf shape, Func<Vector2, Color> colorAt) => Paint(shape, colorAt, 0, 0, Width, Height);

    /// <summary>Fills a shape that lies inside the pixel box from (x0, y0) to (x1, y1); pixels outside it are not visited.</summary>
    public PixelCanvas Fill(Sdf shape, Color color, int x0, int y0, int x1, int y1) => Paint(shape, _ => color, x0, y0, x1, y1);

    /// <summary>An axis-aligned rectangle with hard edges.</summary>
    public PixelCanvas FillRect(int x, int y, int width, int height, Color color) =>
        Paint(_ => -1f, _ => color, x, y, x + width, y + height);

    private PixelCanvas Paint(Sdf shape, Func<Vector2, Color> colorAt, int x0, int y0, int x1, int y1)
    {
        x0 = Math.Clamp(x0, 0, Width);
        x1 = Math.Clamp(x1, 0, Width);
        y0 = Math.Clamp(y0, 0, Height);
        y1 = Math.Clamp(y1, 0, Height);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var coverage = Math.Clamp(0.5f - shape(p), 0f, 1f);
                if (coverage > 0f)
                {
                    Blend((y * Width + x) * 4, colorAt(p), coverage);
                }
            }
        }
        return this;
    }

    public Texture ToTexture(string name)
    {
        var bytes = new byte[_rgba.Length];
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)MathF.Round(Math.Clamp(_rgba[i], 0f, 1f) * 255f);
        }
        return Texture.FromPixels(Width, Height, bytes, name);
    }

    public Sprite ToSprite(string name) => Sprite.Create(ToTexture(name), new Vector2(0.5f, 0.5f));

    private void Blend(int at, Color c, float coverage)
    {
        var a = c.A * coverage;
        var da = _rgba[at + 3];
        var outA = a + da * (1f - a);
        if (outA <= 0f)
        {
            return;
        }
        _rgba[at] = (c.R * a + _rgba[at] * da * (1f - a)) / outA;
        _rgba[at + 1] = (c.G * a + _rgba[at + 1] * da * (1f - a)) / outA;
        _rgba[at + 2] = (c.B * a + _rgba[at + 2] * da * (1f - a)) / outA;
        _rgba[at + 3] = outA;
    }
}
