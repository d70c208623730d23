using System.Globalization;
using System.Text;

namespace CityFare.KitServer.Http;

/// <summary>
/// One line per request or server error, to a writer shared by concurrent requests; silent without
/// one. Control characters, line separators and bidirectional controls (a right-to-left override would
/// show a line's end first) are written as percent escapes, so nothing a request carries can add a line
/// of its own or make one read as another.
/// </summary>
internal sealed class RequestLog(TextWriter? writer)
{
    private readonly TextWriter? _writer = writer is null ? null : TextWriter.Synchronized(writer);

    public void Write(string line) => _writer?.WriteLine(Escaped(line));

    public static string Escaped(string line)
    {
        if (!line.Any(NeedsEscape))
        {
            return line;
        }
        var escaped = new StringBuilder(line.Length + 16);
        foreach (char c in line)
        {
            if (NeedsEscape(c))
            {
                foreach (byte b in Encoding.UTF8.GetBytes(c.ToString()))
                {
                    escaped.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
                }
            }
            else
            {
                escaped.Append(c);
            }
        }
        return escaped.ToString();
    }

    private static bool NeedsEscape(char c) =>
        char.IsControl(c)
        || c is '\u2028' or '\u2029' // line and paragraph separators
        || c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069'); // bidirectional controls
}
