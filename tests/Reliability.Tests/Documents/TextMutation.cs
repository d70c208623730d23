using System.Text;
using CsCheck;

namespace CityFare.Reliability.Tests.Documents;

/// <summary>
/// Damage done to a document's text as a network or a careless editor would do it: cut short,
/// bytes flipped, invalid UTF-8 or unpaired surrogates inserted, nesting far past any document,
/// numbers with hundreds of digits, a byte order mark or padding. Byte damage is decoded the way
/// a response body is (invalid UTF-8 becomes U+FFFD).
/// </summary>
public static class TextMutation
{
    private static readonly byte[][] InvalidUtf8 =
    [
        [0xFF], [0x80], [0xC0, 0x80], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0xE2, 0x82], [0xF4, 0x90, 0x80, 0x80],
    ];

    /// <summary>A damaged form of the text, with the name of the damage for the failure message.</summary>
    public static Gen<(string Damage, string Text)> Of(string text)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        var position = Gen.Int[0, utf8.Length];
        var charPosition = Gen.Int[0, text.Length];
        return Gen.OneOf(
            position.Select(n => ("cut short", Decode(utf8[..n]))),
            Gen.Select(position, Gen.Byte).Array[1, 3].Select(flips => ("bytes flipped", Decode(Flip(utf8, flips)))),
            Gen.Select(position, Gen.OneOfConst(InvalidUtf8)).Select((at, bad) => ("invalid UTF-8", Decode([.. utf8[..at], .. bad, .. utf8[at..]]))),
            Gen.Select(charPosition, Gen.OneOfConst("\uD800", "\uDFFF", "\\uD83D", "\\uDE00x", "\\u0000")).Select((at, s) => ("surrogate or escape", text.Insert(at, s))),
            Gen.OneOfConst(10, 62, 63, 64, 65, 1000, 10_000).SelectMany(depth => charPosition.Select(at => ($"nested {depth} deep", Nest(text, at, depth)))),
            charPosition.Select(at => ("huge number", text.Insert(at, "9" + new string('0', 500)))),
            Gen.OneOfConst(("byte order mark", "\uFEFF" + text), ("padding", " \r\n\t" + text + "\n "), ("doubled", text + text)));
    }

    /// <summary>A text as a failure message shows it: long ones cut in the middle, control characters escaped.</summary>
    public static string Shown(string text) =>
        System.Text.Json.JsonSerializer.Serialize(text.Length > 600 ? text[..300] + " … " + text[^300..] : text);

    private static string Decode(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    private static byte[] Flip(byte[] utf8, (int At, byte Mask)[] flips)
    {
        var copy = (byte[])utf8.Clone();
        foreach (var (at, mask) in flips)
        {
            if (at < copy.Length)
            {
                copy[at] ^= mask;
            }
        }
        return copy;
    }

    /// <summary>Inserts a value nested <paramref name="depth"/> levels deep, alternating arrays and objects, right after the first '{' or '[' at or after the position.</summary>
    private static string Nest(string text, int at, int depth)
    {
        var open = text.IndexOfAny(['{', '['], Math.Min(at, text.Length));
        var nested = new StringBuilder();
        for (var i = 0; i < depth; i++)
        {
            nested.Append(i % 2 == 0 ? "[" : "{\"AllEnabled\":");
        }
        nested.Append("true");
        for (var i = depth - 1; i >= 0; i--)
        {
            nested.Append(i % 2 == 0 ? "]" : "}");
        }
        if (open < 0)
        {
            return nested.ToString();
        }
        var member = text[open] == '{' ? "\"AllEnabled\":" : "";
        var rest = text[(open + 1)..].TrimStart();
        var separator = rest.StartsWith('}') || rest.StartsWith(']') ? "" : ",";
        return text[..(open + 1)] + member + nested + separator + rest;
    }
}
