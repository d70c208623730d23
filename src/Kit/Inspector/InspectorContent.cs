namespace CityFare.Kit.Inspector;

/// <summary>How a line of the inspector is coloured.</summary>
public enum InspectorTone
{
    Normal,
    Heading,
    Good,
    Bad,
    Dim,
}

/// <summary>One line of a page.</summary>
public readonly record struct InspectorLine(string Text, InspectorTone Tone);

/// <summary>A button a page offers (a log filter, an action); <see cref="Selected"/> marks the chosen one of a group.</summary>
public sealed record InspectorButton(string Label, Action OnClick, bool Selected = false);

/// <summary>What one page shows right now: its lines and its buttons. Pages fill it afresh at every refresh.</summary>
public sealed class InspectorContent
{
    public List<InspectorLine> Lines { get; } = [];

    public List<InspectorButton> Buttons { get; } = [];

    public void Clear()
    {
        Lines.Clear();
        Buttons.Clear();
    }

    public void Heading(string text)
    {
        if (Lines.Count > 0)
        {
            Lines.Add(new InspectorLine("", InspectorTone.Normal));
        }
        Lines.Add(new InspectorLine(text, InspectorTone.Heading));
    }

    /// <summary>About as many characters as the panel shows on one line.</summary>
    public const int LineWidth = 118;

    /// <summary>A line; a longer one goes on over indented lines, broken at a space.</summary>
    public void Line(string text, InspectorTone tone = InspectorTone.Normal)
    {
        var indent = "";
        while (text.Length > LineWidth)
        {
            var at = text.LastIndexOf(' ', LineWidth - 1, LineWidth - indent.Length - 10);
            if (at <= indent.Length)
            {
                break;
            }
            Lines.Add(new InspectorLine(text[..at], tone));
            indent = "      ";
            text = indent + text[(at + 1)..];
        }
        Lines.Add(new InspectorLine(text, tone));
    }

    public void Button(string label, Action onClick, bool selected = false) => Buttons.Add(new InspectorButton(label, onClick, selected));

    /// <summary>The text of every line, one per line: what a test or a log reads.</summary>
    public string Text => string.Join("\n", Lines.Select(l => l.Text));
}
