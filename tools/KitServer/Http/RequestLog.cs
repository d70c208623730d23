using System.Globalization;
using System.Text;

namespace CityFare.KitServer.Http;

/// <summary>
/// One line per request or server error, to a writer shared by concurrent requests; silent without
/// one. Control characters and line separators (a decoded %0D%0A in a path, for one) are written as
/// percent escapes, so a request can never add a line of its own.
/// </summary>
internal sealed class RequestLog(TextWriter? writer)
{
    private readonly TextWriter? _writer = writer is null ? null : TextWriter.Synchronized(writer);

    public void Write(string line) => _writer?.WriteLine(Escaped(line));

    public static string Escaped(string line)
    {
        if (!line.Any(IsLineBreaking))
        {
            return line;
        }
        var escaped = new StringBuilder(line.Length + 16);
        foreach (char c in line)
        {
            if (IsLineBreaking(c))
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

    private static bool IsLineBreaking(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
