using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using CityFare.Platform.Json;

namespace CityFare.KitTool.Lint;

/// <summary>
/// A document file as the kit would take it: its text, the kit reader's parse of it, and whether it is too
/// large to be taken from the server (the app still applies it when it is packaged).
/// </summary>
internal sealed record LintDocument(string Path, string Text, JsonItem Root, string? ServerRefusal)
{
    /// <summary>
    /// Loads <paramref name="path"/>. The kit's own reader decides whether the text is a document
    /// (a JSON object or array); anything else is reported in <paramref name="problem"/>.
    /// </summary>
    public static bool TryLoad(string path, [NotNullWhen(true)] out LintDocument? document, [NotNullWhen(false)] out string? problem)
    {
        document = null;
        problem = ReadText(path, out var text, out var serverRefusal);
        if (problem is not null)
        {
            return false;
        }
        var root = JsonReader.Parse(text);
        if (!root.IsObjectOrArray)
        {
            problem = WhyNotADocument(text!, root);
            return false;
        }
        document = new LintDocument(path, text!, root, serverRefusal);
        return true;
    }

    /// <summary>
    /// Reads the file as the kit reads a document: the same decoding, and the limit of the kit's reader,
    /// which is all a packaged document is held to. A file over the web request's limit is read too; the
    /// kit would refuse it from the server, which <paramref name="serverRefusal"/> says.
    /// </summary>
    private static string? ReadText(string path, out string? text, out string? serverRefusal)
    {
        text = null;
        serverRefusal = null;
        if (Directory.Exists(path))
        {
            return "it is a folder, not a file";
        }
        if (!File.Exists(path))
        {
            return "no such file";
        }
        try
        {
            var length = new FileInfo(path).Length;
            // Each UTF-16 unit of the text takes at most 3 bytes of UTF-8, so a longer file is surely over the reader's limit.
            if (length > 3L * JsonReader.MaxTextLength)
            {
                return TooLong(length + " bytes");
            }
            var bytes = File.ReadAllBytes(path);
            if (DocumentText.EncodingRefusal(bytes) is { } notUtf8)
            {
                return notUtf8;
            }
            text = DocumentText.Decode(bytes);
            if (text.Length > JsonReader.MaxTextLength)
            {
                return TooLong(text.Length + " characters");
            }
            serverRefusal = DocumentText.SizeRefusal(length) is { } tooLarge
                ? tooLarge + " and falls back to its packaged document; packaged in the app, the document is read as shown here"
                : null;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static string TooLong(string size) => string.Create(CultureInfo.InvariantCulture,
        $"{size} is over the kit reader's limit of {JsonReader.MaxTextLength} characters: the kit reads no document from it, packaged or served");

    private static string WhyNotADocument(string text, JsonItem root)
    {
        if (string.IsNullOrWhiteSpace(text.TrimStart('\uFEFF')))
        {
            return "the file is empty";
        }
        var notTaken = "the kit takes only a JSON object (or array); from the server such a document counts as a failed fetch "
            + "(\"Error in json response format\") and the packaged copy is applied, and a packaged one is replaced by its empty configuration";
        return root.Kind switch
        {
            JsonItemKind.Absent => "not JSON (" + SyntaxError(text) + "); " + notTaken,
            _ => "a JSON " + Describe.Kind(root) + " is not a document: " + notTaken,
        };
    }

    /// <summary>Where the text stops being JSON, in the words of System.Text.Json.</summary>
    private static string SyntaxError(string text)
    {
        try
        {
            using var _ = JsonDocument.Parse(text.TrimStart('\uFEFF'), new JsonDocumentOptions { MaxDepth = JsonReader.MaxDepth });
            return "text the kit's reader cannot take";
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }
}
