using System.Globalization;
using System.Text;

namespace CityFare.Platform.Web;

/// <summary>
/// How a downloaded text body becomes text: UTF-8, a leading UTF-8 byte order mark dropped,
/// invalid bytes read as U+FFFD. Anything else (UTF-16, for one) is not decoded as such. The one
/// decoding of the kit's documents, shared by <see cref="WebRequest.Text"/>, the packaged
/// resources and the document lint.
/// </summary>
public static class DocumentText
{
    private static readonly byte[] Utf8ByteOrderMark = [0xEF, 0xBB, 0xBF];

    public static string Decode(ReadOnlySpan<byte> body) =>
        Encoding.UTF8.GetString(body.StartsWith(Utf8ByteOrderMark) ? body[Utf8ByteOrderMark.Length..] : body);

    /// <summary>Why the kit refuses a body of <paramref name="length"/> bytes under a limit of <paramref name="maxBytes"/>; null when it takes it.</summary>
    public static string? SizeRefusal(long length, int maxBytes = WebRequest.DefaultMaxBodyBytes) =>
        length > maxBytes
            ? string.Create(CultureInfo.InvariantCulture,
                $"{length} bytes is over the kit's limit of {maxBytes} bytes: the kit refuses such an answer as no response")
            : null;

    /// <summary>Why the kit would see no JSON in text that is there (UTF-16); null when it decodes it as written.</summary>
    public static string? EncodingRefusal(ReadOnlySpan<byte> body) =>
        body is [0xFF, 0xFE, ..] or [0xFE, 0xFF, ..] or [not 0, 0, ..] or [0, not 0, ..]
            ? "the text is UTF-16: the kit reads documents as UTF-8 only, so it sees no JSON in it"
            : null;
}
