using Raylib_cs;

namespace CityFare.Platform.Desktop.UI;

/// <summary>One rasterised size of a font, with the glyph advances needed to measure text.</summary>
internal sealed class UiFontAtlas
{
    private readonly Dictionary<int, float> _advances = [];
    private float _fallbackAdvance;

    private UiFontAtlas(Font font) => Font = font;

    public Font Font { get; }

    public int BaseSize => Font.BaseSize;

    public static unsafe UiFontAtlas Load(byte[]? ttf, int size, int[] codepoints)
    {
        Font font;
        if (ttf is null)
        {
            font = Raylib.GetFontDefault();
        }
        else
        {
            fixed (byte* data = ttf)
            fixed (int* cps = codepoints)
            fixed (byte* type = ".ttf\0"u8)
            {
                font = Raylib.LoadFontFromMemory((sbyte*)type, data, ttf.Length, size, cps, codepoints.Length);
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        var atlas = new UiFontAtlas(font);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            atlas._advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
        }
        atlas._fallbackAdvance = atlas._advances.TryGetValue('?', out var q) ? q : font.BaseSize * 0.5f;
        return atlas;
    }

    /// <summary>Width of a run of UTF-16 text at <paramref name="pixelSize"/>, as the font draws it.</summary>
    public float Measure(ReadOnlySpan<char> text, float pixelSize)
    {
        var sum = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            sum += _advances.TryGetValue(cp, out var a) ? a : _fallbackAdvance;
        }
        return sum * pixelSize / MathF.Max(1, BaseSize);
    }

    public void Unload()
    {
        if (Font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.UnloadFont(Font);
        }
    }
}
