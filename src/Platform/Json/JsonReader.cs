using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace CityFare.Platform.Json;

/// <summary>
/// Parses document texts into <see cref="JsonItem"/> trees. Never throws: any text that is not
/// a readable JSON value yields <see cref="JsonItem.Absent"/>.
/// </summary>
public static class JsonReader
{
    /// <summary>
    /// Deepest nesting accepted. Our documents nest about six levels; anything far deeper is
    /// not a configuration document and is refused rather than walked.
    /// </summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// Longest text accepted, in UTF-16 units. Bodies are fetched with a cap of a few MiB; this
    /// bound only keeps the UTF-8 byte count well inside the range of an int.
    /// </summary>
    public const int MaxTextLength = 64 * 1024 * 1024;

    private const char ByteOrderMark = '\uFEFF';

    private static readonly JsonDocumentOptions Options = new()
    {
        MaxDepth = MaxDepth,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    /// <summary>
    /// Parses <paramref name="text"/>. A leading byte order mark is skipped and unpaired UTF-16
    /// surrogates read as U+FFFD. Invalid or truncated JSON, nesting deeper than
    /// <see cref="MaxDepth"/>, and strings or member names holding an escaped unpaired surrogate
    /// (which have no text form) give <see cref="JsonItem.Absent"/>.
    /// </summary>
    public static JsonItem Parse(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxTextLength)
        {
            return JsonItem.Absent;
        }
        ReadOnlySpan<char> chars = text.AsSpan();
        if (chars[0] == ByteOrderMark)
        {
            chars = chars[1..];
        }

        // Encoding.UTF8 replaces unpaired surrogates instead of throwing.
        byte[] utf8 = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(chars.Length));
        try
        {
            int length = Encoding.UTF8.GetBytes(chars, utf8);
            using JsonDocument document = JsonDocument.Parse(utf8.AsMemory(0, length), Options);
            JsonElement root = document.RootElement;
            // Clone detaches the tree from the pooled buffers so items stay valid after return.
            return HoldsOnlyReadableText(root) ? new JsonItem(root.Clone()) : JsonItem.Absent;
        }
        catch (JsonException)
        {
            return JsonItem.Absent;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(utf8);
        }
    }

    /// <summary>
    /// True when every string and member name can be turned into text. Only escaped values can
    /// fail (an escaped unpaired surrogate), so unescaped ones are passed over without decoding.
    /// Checking once here lets every reader decode without guarding.
    /// </summary>
    private static bool HoldsOnlyReadableText(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (JsonProperty property in element.EnumerateObject())
                {
                    if (!IsReadableName(property) || !HoldsOnlyReadableText(property.Value))
                    {
                        return false;
                    }
                }
                return true;
            case JsonValueKind.Array:
                foreach (JsonElement item in element.EnumerateArray())
                {
                    if (!HoldsOnlyReadableText(item))
                    {
                        return false;
                    }
                }
                return true;
            case JsonValueKind.String:
                return !JsonMarshal.GetRawUtf8Value(element).Contains((byte)'\\') || CanDecode(element);
            default:
                return true;
        }
    }

    private static bool IsReadableName(JsonProperty property)
    {
        if (!JsonMarshal.GetRawUtf8PropertyName(property).Contains((byte)'\\'))
        {
            return true;
        }
        try
        {
            _ = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static bool CanDecode(JsonElement text)
    {
        try
        {
            _ = text.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
