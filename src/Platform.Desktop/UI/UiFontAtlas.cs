using Raylib_cs;

namespace CityFare.Platform.Desktop.UI;

/// <summary>
/// One rasterised size of a font, with the glyph advances needed to measure text. Rasterising
/// needs no window, so it can run on a worker; the atlas goes to the GPU on <see cref="Upload"/> or first drawing.
/// </summary>
internal sealed unsafe class UiFontAtlas
{
    private const int GlyphPadding = 4;

    private readonly Dictionary<int, float> _advances = [];
    private Font _font;
    private Image _pending;
    private float _fallbackAdvance;

    private UiFontAtlas(Font font, Image pending)
    {
        _font = font;
        _pending = pending;
    }

    public int BaseSize => _font.BaseSize;

    /// <summary>True once the atlas is on the GPU (always for the built-in font), so drawing with it costs no upload.</summary>
    public bool Resident => _pending.Data is null;

    /// <summary>Rasterises <paramref name="codepoints"/> of a TrueType font; with no font, Raylib's built-in one (window needed).</summary>
    public static UiFontAtlas Load(byte[]? ttf, int size, int[] codepoints)
    {
        UiFontAtlas atlas;
        if (ttf is null)
        {
            atlas = new UiFontAtlas(Raylib.GetFontDefault(), default);
        }
        else
        {
            GlyphInfo* glyphs;
            fixed (byte* data = ttf)
            fixed (int* cps = codepoints)
            {
                glyphs = Raylib.LoadFontData(data, ttf.Length, size, cps, codepoints.Length, FontType.Default);
            }
            Rectangle* recs = null;
            var image = glyphs is null ? default : Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            atlas = glyphs is null || image.Data is null
                ? new UiFontAtlas(Raylib.GetFontDefault(), default)
                : new UiFontAtlas(new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs }, image);
        }
        var font = atlas._font;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            atlas._advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
        }
        atlas._fallbackAdvance = atlas._advances.TryGetValue('?', out var q) ? q : font.BaseSize * 0.5f;
        return atlas;
    }

    /// <summary>The font ready to draw with, its atlas uploaded on the first call (on the window's thread).</summary>
    public Font DrawingFont()
    {
        Upload();
        return _font;
    }

    /// <summary>Sends the atlas to the GPU unless it is there (on the window's thread).</summary>
    public void Upload()
    {
        if (_pending.Data is not null)
        {
            _font.Texture = Raylib.LoadTextureFromImage(_pending);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            Raylib.UnloadImage(_pending);
            _pending = default;
        }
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
        if (_font.Glyphs == Raylib.GetFontDefault().Glyphs)
        {
            return;
        }
        if (_pending.Data is not null)
        {
            Raylib.UnloadImage(_pending);
            _pending = default;
        }
        // Frees the glyph data and rectangles, and the texture once there is one.
        Raylib.UnloadFont(_font);
    }
}
