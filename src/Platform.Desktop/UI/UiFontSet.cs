using System.Reflection;

namespace CityFare.Platform.Desktop.UI;

/// <summary>
/// The UI font (DejaVu Sans, regular and bold) rasterised at the pixel sizes the UI asks for.
/// Small sizes get an atlas of their own so text stays crisp; large sizes share atlases in steps
/// of eight pixels, and text at a large size that is all plain ASCII gets an atlas of those glyphs
/// only (a quarter of the pixels of the full set). Atlases are made on first use and kept until
/// <see cref="Unload"/>. Once a weight has an atlas on the GPU, a new atlas of it is rasterised on a
/// worker (one atlas at a time) and uploaded by <see cref="Pump"/>, one a frame; until then its text is drawn from the
/// nearest resident atlas of the weight, scaled, so a screen showing new sizes does not stall.
/// </summary>
internal sealed class UiFontSet
{
    /// <summary>Sizes above this share atlases in steps of eight pixels.</summary>
    private const int LargestOwnSize = 40;

    private const int LargestAtlas = 160;
    private static readonly int[] Codepoints = BuildCodepoints();
    private static readonly int[] AsciiCodepoints = Range(0x20, 0x7E);

    private readonly Dictionary<AtlasKey, UiFontAtlas> _atlases = [];
    private readonly Dictionary<AtlasKey, Task<UiFontAtlas>> _rasterising = [];
    private readonly List<AtlasKey> _arrived = [];
    private Task _lastRasterised = Task.CompletedTask;
    private byte[]? _regular;
    private byte[]? _bold;

    public void Load()
    {
        _regular = ReadFont("DejaVuSans.ttf");
        _bold = ReadFont("DejaVuSans-Bold.ttf");
    }

    /// <summary>Raised by one each time an atlas reaches the GPU, so text laid out with a stand-in can be laid out again.</summary>
    public int Version { get; private set; }

    /// <summary>Atlases being rasterised on workers.</summary>
    public int Rasterising => _rasterising.Count;

    /// <summary>
    /// The atlas to draw <paramref name="text"/> from at <paramref name="pixelSize"/>: its own when on the
    /// GPU, or when the weight has nothing on the GPU to stand in (then it is made at once); otherwise
    /// the nearest atlas of the weight on the GPU that has the glyphs, while its own is made.
    /// </summary>
    /// <param name="bold">The weight.</param>
    /// <param name="pixelSize">The size the text is drawn at.</param>
    /// <param name="text">The text, which decides whether the plain ASCII glyphs are enough.</param>
    /// <param name="standIn">True when the atlas returned is another one standing in.</param>
    public UiFontAtlas Get(bool bold, float pixelSize, ReadOnlySpan<char> text, out bool standIn)
    {
        var key = KeyFor(bold, pixelSize, text);
        standIn = false;
        if (_atlases.TryGetValue(key, out var atlas))
        {
            var other = atlas.Resident ? null : StandIn(key);
            standIn = other is not null;
            return other ?? atlas;
        }
        var nearest = StandIn(key);
        if (nearest is null)
        {
            return Made(key, _rasterising.Remove(key, out var started) ? Join(started, key) : Rasterise(key));
        }
        RasteriseLater(key);
        standIn = true;
        return nearest;
    }

    /// <summary>Starts making the atlas <paramref name="text"/> at <paramref name="pixelSize"/> will be drawn from, unless it is made or being made.</summary>
    public void Prefetch(bool bold, float pixelSize, ReadOnlySpan<char> text)
    {
        var key = KeyFor(bold, pixelSize, text);
        if (!_atlases.ContainsKey(key))
        {
            RasteriseLater(key);
        }
    }

    /// <summary>
    /// On the window's thread, once a frame: takes the atlases the workers have finished and sends
    /// one that is not on the GPU yet there (a big atlas costs the GPU a few milliseconds to take).
    /// </summary>
    public void Pump()
    {
        _arrived.Clear();
        foreach (var (key, task) in _rasterising)
        {
            if (task.IsCompleted)
            {
                _arrived.Add(key);
            }
        }
        foreach (var key in _arrived)
        {
            _rasterising.Remove(key, out var task);
            Made(key, Join(task!, key));
        }
        foreach (var atlas in _atlases.Values)
        {
            if (!atlas.Resident)
            {
                atlas.Upload();
                Version++;
                return;
            }
        }
    }

    public void Unload()
    {
        foreach (var key in _rasterising.Keys.ToArray())
        {
            _rasterising.Remove(key, out var task);
            Made(key, Join(task!, key));
        }
        foreach (var atlas in _atlases.Values)
        {
            atlas.Unload();
        }
        _atlases.Clear();
    }

    /// <summary>The atlas for the text: plain ASCII at a large size has its own, unless the full set of the size is made already.</summary>
    private AtlasKey KeyFor(bool bold, float pixelSize, ReadOnlySpan<char> text)
    {
        var size = AtlasSize(pixelSize);
        var full = new AtlasKey(size, bold, AsciiOnly: false);
        return size > LargestOwnSize && IsAscii(text) && !_atlases.ContainsKey(full) ? full with { AsciiOnly = true } : full;
    }

    /// <summary>
    /// Rasterises an atlas on a pool thread unless that is under way. One after another: a screen asks
    /// for several sizes at once, and rasterising them side by side would take the cores the frame's
    /// own drawing needs.
    /// </summary>
    private void RasteriseLater(AtlasKey key)
    {
        if (_rasterising.ContainsKey(key))
        {
            return;
        }
        var ttf = key.Bold ? _bold : _regular;
        var next = _lastRasterised.ContinueWith(_ => UiFontAtlas.Load(ttf, key.Size, key.AsciiOnly ? AsciiCodepoints : Codepoints), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        _rasterising[key] = next;
        _lastRasterised = next;
    }

    private static bool IsAscii(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (c is (< ' ' or > '~') and not '\n' and not '\r')
            {
                return false;
            }
        }
        return true;
    }

    private UiFontAtlas Rasterise(AtlasKey key) => UiFontAtlas.Load(key.Bold ? _bold : _regular, key.Size, key.AsciiOnly ? AsciiCodepoints : Codepoints);

    /// <summary>A worker's atlas; should the worker have failed, the atlas is made here instead.</summary>
    private UiFontAtlas Join(Task<UiFontAtlas> task, AtlasKey key)
    {
        try
        {
            // Joins a rasterising worker that has finished, or must finish because the text is needed now.
#pragma warning disable RS0030
            return task.GetAwaiter().GetResult();
#pragma warning restore RS0030
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return Rasterise(key);
        }
    }

    private UiFontAtlas Made(AtlasKey key, UiFontAtlas atlas)
    {
        _atlases[key] = atlas;
        return atlas;
    }

    /// <summary>The atlas on the GPU of the same weight with the glyphs needed, nearest in size, the larger on a tie.</summary>
    private UiFontAtlas? StandIn(AtlasKey wanted)
    {
        UiFontAtlas? best = null;
        var bestDistance = int.MaxValue;
        foreach (var (key, atlas) in _atlases)
        {
            if (key.Bold != wanted.Bold || (key.AsciiOnly && !wanted.AsciiOnly) || !atlas.Resident)
            {
                continue;
            }
            var distance = Math.Abs(key.Size - wanted.Size);
            if (distance < bestDistance || (distance == bestDistance && key.Size > best!.BaseSize))
            {
                best = atlas;
                bestDistance = distance;
            }
        }
        return best;
    }

    private static int AtlasSize(float pixelSize)
    {
        var px = (int)MathF.Round(float.IsFinite(pixelSize) ? pixelSize : 16f);
        if (px <= LargestOwnSize)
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
        list.AddRange(Range(0x20, 0x7E));
        list.AddRange(Range(0xA0, 0x133));
        // Ĵ (U+0134) stands taller than the em box and raylib warns about it at every size.
        list.AddRange(Range(0x135, 0x17F));
        list.AddRange(Range(0x2010, 0x2027));
        list.AddRange(Range(0x2190, 0x2195));
        list.AddRange([0x20AC, 0x2122, 0x221E, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x2605, 0x2606, 0x2665, 0x266A, 0x266B, 0x2713, 0x2714, 0x2715, 0x2716]);
        return [.. list];
    }

    private static int[] Range(int first, int last) => Enumerable.Range(first, last - first + 1).ToArray();

    /// <summary>One atlas: its size, weight, and whether it holds the plain ASCII glyphs only.</summary>
    private readonly record struct AtlasKey(int Size, bool Bold, bool AsciiOnly);
}
