using System.Text;
using CityFare.Platform.UI;

namespace CityFare.Platform.Desktop.UI;

/// <summary>One line of laid-out text: UTF-8 with a closing zero, as the native text call takes it (the buffer may run on past the zero).</summary>
internal readonly record struct UiTextLine(byte[] Utf8, float Width);

/// <summary>
/// A label broken into lines for its box and font size, remade only when the text, size, box
/// width or style changes (or when it was laid out with a stand-in size and the font set has
/// sent another atlas up since), so drawing a steady label allocates nothing.
/// </summary>
internal sealed class UiTextLayout
{
    private const float LineGapFraction = 0.15f;

    private const int MinLineBuffer = 32;

    private readonly List<UiTextLine> _lines = [];
    private readonly List<byte[]> _buffers = [];
    private UiText? _source;
    private int _sourceVersion;
    private float _requestedPx;
    private float _boxWidth;
    private float _boxHeight;
    private bool _bold;
    private bool _wrap;
    private bool _shrink;
    private bool _standIn;
    private int _fontsVersion;

    public int LineCount => _lines.Count;

    public UiTextLine Line(int index) => _lines[index];

    public UiFontAtlas Atlas { get; private set; } = null!;

    /// <summary>The pixel size the lines were laid out at (smaller than asked when shrunk to fit).</summary>
    public float PixelSize { get; private set; }

    public float LineGap => PixelSize * LineGapFraction;

    public float Height => _lines.Count == 0 ? 0f : _lines.Count * PixelSize + (_lines.Count - 1) * LineGap;

    public float Width
    {
        get
        {
            var w = 0f;
            foreach (var line in _lines)
            {
                w = MathF.Max(w, line.Width);
            }
            return w;
        }
    }

    public void Update(UiText text, float pixelSize, float boxWidth, float boxHeight, UiFontSet fonts)
    {
        var wrap = text.WordWrap;
        var shrink = text.ShrinkToFit;
        if (ReferenceEquals(_source, text) && _sourceVersion == text.Version && _requestedPx == pixelSize && _bold == text.Bold && _wrap == wrap && _shrink == shrink
            && (!wrap && !shrink || _boxWidth == boxWidth) && (!shrink || _boxHeight == boxHeight)
            && (!_standIn || _fontsVersion == fonts.Version))
        {
            return;
        }
        _source = text;
        _sourceVersion = text.Version;
        _requestedPx = pixelSize;
        _boxWidth = boxWidth;
        _boxHeight = boxHeight;
        _bold = text.Bold;
        _wrap = wrap;
        _shrink = shrink;
        _standIn = false;
        _fontsVersion = fonts.Version;

        var px = pixelSize;
        while (true)
        {
            Atlas = fonts.Get(_bold, px, text.Chars, out var standIn);
            _standIn |= standIn;
            PixelSize = px;
            Break(text.Chars, wrap ? boxWidth : float.PositiveInfinity);
            if (!shrink || (Width <= boxWidth + 0.5f && Height <= boxHeight + 0.5f) || px <= pixelSize * 0.5f + 0.01f)
            {
                return;
            }
            px = MathF.Max(pixelSize * 0.5f, px * 0.9f);
        }
    }

    private void Break(ReadOnlySpan<char> text, float maxWidth)
    {
        _lines.Clear();
        var rest = text;
        while (true)
        {
            var end = rest.IndexOf('\n');
            var paragraph = end < 0 ? rest : rest[..end];
            BreakParagraph(paragraph.TrimEnd('\r'), maxWidth);
            if (end < 0)
            {
                return;
            }
            rest = rest[(end + 1)..];
        }
    }

    private void BreakParagraph(ReadOnlySpan<char> paragraph, float maxWidth)
    {
        if (float.IsPositiveInfinity(maxWidth) || Measure(paragraph) <= maxWidth)
        {
            AddLine(paragraph);
            return;
        }
        var start = 0;
        var lastBreak = -1;
        for (var i = 0; i <= paragraph.Length; i++)
        {
            if (i < paragraph.Length && paragraph[i] != ' ')
            {
                continue;
            }
            if (Measure(paragraph[start..i]) > maxWidth && lastBreak > start)
            {
                AddLine(paragraph[start..lastBreak]);
                start = lastBreak + 1;
            }
            lastBreak = i;
        }
        AddLine(paragraph[start..]);
    }

    private float Measure(ReadOnlySpan<char> run) => Atlas.Measure(run, PixelSize);

    private void AddLine(ReadOnlySpan<char> line)
    {
        line = line.TrimEnd(' ');
        var size = Encoding.UTF8.GetByteCount(line) + 1;
        var index = _lines.Count;
        // Each line's buffer is kept for the next text, so a label whose figures change (the HUD's
        // countdown and distances) allocates only when a line outgrows its buffer.
        if (index == _buffers.Count)
        {
            _buffers.Add([]);
        }
        if (_buffers[index].Length < size)
        {
            _buffers[index] = new byte[Math.Max(size, MinLineBuffer)];
        }
        var bytes = _buffers[index];
        var written = Encoding.UTF8.GetBytes(line, bytes);
        bytes[written] = 0;
        _lines.Add(new UiTextLine(bytes, Measure(line)));
    }
}
