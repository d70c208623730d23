namespace CityFare.KitTool.Lint;

/// <summary>
/// What one lint found: a table of how the kit reads the document (a label and its lines), the
/// lines the kit itself logged while reading, and the warnings. Any warning makes the exit status 1.
/// </summary>
internal sealed class LintReport(string title)
{
    private const int LabelWidth = 14;
    private const string WarningMark = "  ! ";

    private readonly List<(string Label, string Text)> _facts = [];
    private readonly List<string> _warnings = [];

    public string Title { get; } = title;

    /// <summary>Rows of the reading, each as written: the label (empty on continuation rows) and its text.</summary>
    public IReadOnlyList<(string Label, string Text)> Facts => _facts;

    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>The kit's own log lines from reading the document, without the logger's prefix.</summary>
    public IReadOnlyList<string> KitLog { get; set; } = [];

    public int ExitCode => _warnings.Count == 0 ? ExitCodes.Clean : ExitCodes.Warnings;

    /// <summary>A row; further lines of the same fact are continuation rows under it.</summary>
    public void Fact(string label, string text, params IEnumerable<string> more)
    {
        _facts.Add((label, text));
        foreach (var line in more)
        {
            _facts.Add((string.Empty, line));
        }
    }

    /// <summary>A warning about <paramref name="where"/> (a path in the document, "document" for the whole).</summary>
    public void Warn(string where, string text) => _warnings.Add(where + ": " + text);

    /// <summary>The full text of the fact rows under <paramref name="label"/>, for tests and readers.</summary>
    public IEnumerable<string> FactLines(string label)
    {
        var inside = false;
        foreach (var (rowLabel, text) in _facts)
        {
            if (rowLabel.Length > 0)
            {
                inside = rowLabel == label;
            }
            if (inside)
            {
                yield return text;
            }
        }
    }

    public void WriteTo(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine(Title);
        output.WriteLine();
        foreach (var (label, text) in _facts)
        {
            output.WriteLine("  " + label.PadRight(LabelWidth) + text);
        }
        if (KitLog.Count > 0)
        {
            output.WriteLine();
            output.WriteLine("  Kit log while reading:");
            foreach (var line in KitLog)
            {
                output.WriteLine("    " + line);
            }
        }
        output.WriteLine();
        if (_warnings.Count == 0)
        {
            output.WriteLine("Clean: no warnings.");
            return;
        }
        output.WriteLine(_warnings.Count == 1 ? "1 warning:" : $"{_warnings.Count} warnings:");
        foreach (var warning in _warnings)
        {
            output.WriteLine(WarningMark + warning);
        }
    }
}
