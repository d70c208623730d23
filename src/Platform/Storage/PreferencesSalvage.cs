using System.Buffers.Text;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace CityFare.Platform.Storage;

/// <summary>What could still be read from a damaged preferences file, and what could not.</summary>
internal sealed record SalvagedPreferences(List<(string Key, int Value)> Kept, List<string> Lost);

/// <summary>
/// Reads the top-level <c>"key": integer</c> members of a preferences file that does not parse as a whole.
/// A member counts only when it is complete: its key is a whole JSON string and its number is followed by a
/// comma or the closing brace, so a number cut short by the end of the file is never taken for a smaller
/// one. Values of other kinds are stepped over however deep or badly encoded they are; comments and stray
/// commas are passed over; reading stops at the closing brace, or at the first text that is no member.
/// </summary>
internal static class PreferencesSalvage
{
    public static SalvagedPreferences Read(ReadOnlySpan<byte> text)
    {
        var kept = new List<(string, int)>();
        var lost = new List<string>();
        var at = Skip(text, 0);
        if (at >= text.Length || text[at] != (byte)'{')
        {
            lost.Add(text.Length == 0 ? "the file is empty" : Rest(text, at, "holds no JSON object"));
            return new SalvagedPreferences(kept, lost);
        }
        at++;
        while (true)
        {
            at = SkipSeparators(text, at);
            if (at < text.Length && text[at] == (byte)'}')
            {
                return new SalvagedPreferences(kept, lost);
            }
            var memberStart = at;
            var closed = at < text.Length && text[at] == (byte)'"' && StringEnd(text, at) <= text.Length;
            var key = closed ? Key(text[at..StringEnd(text, at)]) : null;
            at = closed ? Skip(text, StringEnd(text, at)) : at;
            if (!closed || at >= text.Length || text[at] != (byte)':')
            {
                lost.Add(Rest(text, memberStart, "is no member"));
                return new SalvagedPreferences(kept, lost);
            }
            at = Skip(text, at + 1);
            var valueStart = at;
            var isNumber = at < text.Length && text[at] is (byte)'-' or >= (byte)'0' and <= (byte)'9';
            at = ValueEnd(text, at);
            var value = text[valueStart..at];
            at = Skip(text, at);
            if (at >= text.Length || text[at] is not ((byte)',' or (byte)'}'))
            {
                lost.Add(Rest(text, memberStart, $"holds {Named(key)} cut short or followed by text that is no member"));
                return new SalvagedPreferences(kept, lost);
            }
            if (key is not null && isNumber && Utf8Parser.TryParse(value, out int number, out var used) && used == value.Length)
            {
                kept.Add((key, number));
            }
            else
            {
                lost.Add($"{Named(key)} ({Shown(value)} is not a 32-bit integer)");
            }
        }
    }

    /// <summary>The text of a whole quoted key; null when it does not decode (invalid UTF-8, a bad escape).</summary>
    private static string? Key(ReadOnlySpan<byte> quoted)
    {
        try
        {
            var reader = new Utf8JsonReader(quoted);
            return reader.Read() ? reader.GetString() : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static string Named(string? key) => key is null ? "a member whose key is not readable text" : $"\"{key}\"";

    /// <summary>Just past the closing quote of the string opening at <paramref name="at"/>; past the end when it never closes.</summary>
    private static int StringEnd(ReadOnlySpan<byte> text, int at)
    {
        for (var i = at + 1; i < text.Length; i++)
        {
            if (text[i] == (byte)'\\')
            {
                i++;
            }
            else if (text[i] == (byte)'"')
            {
                return i + 1;
            }
        }
        return text.Length + 1;
    }

    /// <summary>Just past the value at <paramref name="at"/>: a string, an object or array at any depth, or a bare word or number.</summary>
    private static int ValueEnd(ReadOnlySpan<byte> text, int at)
    {
        if (at >= text.Length)
        {
            return at;
        }
        if (text[at] == (byte)'"')
        {
            return Math.Min(StringEnd(text, at), text.Length);
        }
        if (text[at] is (byte)'{' or (byte)'[')
        {
            // Counted, not walked, so any depth costs nothing.
            var depth = 0;
            for (var i = at; i < text.Length; i++)
            {
                switch (text[i])
                {
                    case (byte)'"':
                        i = StringEnd(text, i) - 1;
                        break;
                    case (byte)'{' or (byte)'[':
                        depth++;
                        break;
                    case (byte)'}' or (byte)']' when --depth == 0:
                        return i + 1;
                }
            }
            return text.Length;
        }
        var end = at;
        while (end < text.Length && text[end] is not ((byte)',' or (byte)'}' or (byte)'/') && !IsSpace(text[end]))
        {
            end++;
        }
        return end;
    }

    /// <summary>Past white space, NUL bytes and comments.</summary>
    private static int Skip(ReadOnlySpan<byte> text, int at)
    {
        while (at < text.Length)
        {
            if (IsSpace(text[at]) || text[at] == 0)
            {
                at++;
            }
            else if (text[at..].StartsWith("//"u8))
            {
                var lineEnd = text[at..].IndexOf((byte)'\n');
                at = lineEnd < 0 ? text.Length : at + lineEnd + 1;
            }
            else if (text[at..].StartsWith("/*"u8))
            {
                var close = text[(at + 2)..].IndexOf("*/"u8);
                at = close < 0 ? text.Length : at + 2 + close + 2;
            }
            else
            {
                return at;
            }
        }
        return at;
    }

    private static int SkipSeparators(ReadOnlySpan<byte> text, int at)
    {
        at = Skip(text, at);
        while (at < text.Length && text[at] == (byte)',')
        {
            at = Skip(text, at + 1);
        }
        return at;
    }

    private static bool IsSpace(byte b) => b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n';

    private static string Rest(ReadOnlySpan<byte> text, int at, string what) =>
        at >= text.Length
            ? string.Create(CultureInfo.InvariantCulture, $"the file ends at byte {text.Length} before its object closes")
            : string.Create(CultureInfo.InvariantCulture, $"the text from byte {at} on ({text.Length - at} bytes) {what}");

    /// <summary>A value as a log line may show it: shortened, with control characters escaped.</summary>
    private static string Shown(ReadOnlySpan<byte> value)
    {
        const int MaxShown = 40;
        var text = Encoding.UTF8.GetString(value[..Math.Min(value.Length, MaxShown)]);
        var shown = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            shown.Append(char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString());
        }
        return value.Length > MaxShown ? shown.Append('…').ToString() : shown.ToString();
    }
}
