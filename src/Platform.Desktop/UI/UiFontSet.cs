using System.Reflection;

namespace CityFare.Platform.Desktop.UI;

/// <summary>
/// The UI font (DejaVu Sans, regular and bold) rasterised at the pixel sizes the UI asks for.
/// Small sizes get an atlas of their own so text stays crisp; large sizes share atlases in steps
/// of eight pixels. Atlases are made on first use and kept until <see cref="Unload"/>.
/// </summary>
internal sealed class UiFontSet
{
    private const int LargestAtlas = 160;
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<int, UiFontAtlas> _atlases = [];
    private byte[]? _regular;
    private byte[]? _bold;

    public void Load()
    {
        _regular = ReadFont("DejaVuSans.ttf");
        _bold = ReadFont("DejaVuSans-Bold.ttf");
    }

    /// <summary>The atlas to draw <paramref name="pixelSize"/> text from.</summary>
    public UiFontAtlas Get(bool bold, float pixelSize)
    {
        var size = AtlasSize(pixelSize);
        var key = bold ? -size : size;
        if (!_atlases.TryGetValue(key, out var atlas))
        {
            atlas = UiFontAtlas.Load(bold ? _bold : _regular, size, Codepoints);
            _atlases[key] = atlas;
        }
        return atlas;
    }

    public void Unload()
    {
        foreach (var atlas in _atlases.Values)
        {
            atlas.Unload();
        }
        _atlases.Clear();
    }

    private static int AtlasSize(float pixelSize)
    {
        var px = (int)MathF.Round(float.IsFinite(pixelSize) ? pixelSize : 16f);
        if (px <= 40)
        {
            return Math.Max(8, px);
        }
        return Math.Min(LargestAtlas, (px + 7) / 8 * 8);
    }

    private static byte[]? ReadFont(string file)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("CityFare.Fonts." + file);
        if (stream is null)
        {
            return null;
        }
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Latin with its European extensions, common punctuation and the symbols the screens use.</summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        AddRange(list, 0x20, 0x7E);
        AddRange(list, 0xA0, 0x133);
        // Ĵ (U+0134) stands taller than the em box and raylib warns about it at every size.
        AddRange(list, 0x135, 0x17F);
        AddRange(list, 0x2010, 0x2027);
        AddRange(list, 0x2190, 0x2195);
        list.AddRange([0x20AC, 0x2122, 0x221E, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x2605, 0x2606, 0x2665, 0x266A, 0x266B, 0x2713, 0x2714, 0x2715, 0x2716]);
        return [.. list];
    }

    private static void AddRange(List<int> list, int first, int last)
    {
        for (var c = first; c <= last; c++)
        {
            list.Add(c);
        }
    }
}
