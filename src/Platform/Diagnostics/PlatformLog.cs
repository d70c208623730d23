namespace CityFare.Platform.Diagnostics;

/// <summary>Channel of a log line.</summary>
public enum LogChannel
{
    Info,
    Error,
}

/// <summary>One line written to the platform log.</summary>
public readonly record struct LogLine(LogChannel Channel, string Text);

/// <summary>
/// The platform log with an info and an error channel. Lines are kept in a bounded
/// ring so tests can read them, and are forwarded to an optional sink (the console).
/// </summary>
public sealed class PlatformLog
{
    private const int KeptLines = 4096;
    private readonly Queue<LogLine> _lines = new();
    private readonly object _gate = new();

    /// <summary>Receives every line as it is written; the desktop host prints them.</summary>
    public Action<LogLine>? Sink { get; set; }

    public void Info(string text) => Write(LogChannel.Info, text);

    public void Error(string text) => Write(LogChannel.Error, text);

    public void Write(LogChannel channel, string text)
    {
        var line = new LogLine(channel, text);
        lock (_gate)
        {
            if (_lines.Count == KeptLines)
            {
                _lines.Dequeue();
            }
            _lines.Enqueue(line);
        }
        Sink?.Invoke(line);
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                return _lines.ToArray();
            }
        }
    }

    public bool Contains(string text) => Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
        }
    }
}
