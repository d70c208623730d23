using System.Text;

namespace CityFare.Platform.Storage;

/// <summary>The preferences file's text: UTF-8 (with or without a byte order mark) or UTF-16, as editors save it.</summary>
internal static class PreferencesText
{
    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly Encoding Utf16Little = new UnicodeEncoding(bigEndian: false, byteOrderMark: false, throwOnInvalidBytes: true);
    private static readonly Encoding Utf16Big = new UnicodeEncoding(bigEndian: true, byteOrderMark: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Decodes by the byte order mark, or, without one, by the zero bytes UTF-16 gives ASCII text
    /// such as an opening brace. Invalid bytes throw (an <see cref="ArgumentException"/>).
    /// </summary>
    public static string Decode(byte[] bytes) => bytes switch
    {
        [0xEF, 0xBB, 0xBF, ..] => Utf8.GetString(bytes, 3, bytes.Length - 3),
        [0xFF, 0xFE, ..] => Utf16Little.GetString(bytes, 2, bytes.Length - 2),
        [0xFE, 0xFF, ..] => Utf16Big.GetString(bytes, 2, bytes.Length - 2),
        [not 0, 0, ..] => Utf16Little.GetString(bytes),
        [0, not 0, ..] => Utf16Big.GetString(bytes),
        _ => Utf8.GetString(bytes),
    };

    /// <summary>
    /// The file as UTF-8 bytes for reading what is left of a damaged one: UTF-16 text (told apart as in
    /// <see cref="Decode"/>) is converted, invalid units becoming U+FFFD; UTF-8 stays byte for byte, so a bad
    /// byte in one value spoils that value only.
    /// </summary>
    public static byte[] Utf8Bytes(byte[] bytes) => bytes switch
    {
        [0xEF, 0xBB, 0xBF, ..] => bytes[3..],
        [0xFF, 0xFE, ..] => Encoding.UTF8.GetBytes(Encoding.Unicode.GetString(bytes, 2, bytes.Length - 2)),
        [0xFE, 0xFF, ..] => Encoding.UTF8.GetBytes(Encoding.BigEndianUnicode.GetString(bytes, 2, bytes.Length - 2)),
        [not 0, 0, ..] => Encoding.UTF8.GetBytes(Encoding.Unicode.GetString(bytes)),
        [0, not 0, ..] => Encoding.UTF8.GetBytes(Encoding.BigEndianUnicode.GetString(bytes)),
        _ => bytes,
    };
}
