using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using CityFare.Platform.Json;

namespace CityFare.KitTool.Lint;

/// <summary>A document file as the kit would take it: its text, and the kit reader's parse of it.</summary>
internal sealed record LintDocument(string Path, string Text, JsonItem Root)
{
    /// <summary>
    /// Loads <paramref name="path"/>. The kit's own reader decides whether the text is a document
    /// (a JSON object or array); anything else is reported in <paramref name="problem"/>.
    /// </summary>
    public static bool TryLoad(string path, [NotNullWhen(true)] out LintDocument? document, [NotNullWhen(false)] out string? problem)
    {
        document = null;
        problem = ReadText(path, out var text);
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
        document = new LintDocument(path, text!, root);
        return true;
    }

    /// <summary>Reads the file as the kit reads a downloaded document: the same size limit and the same decoding.</summary>
    private static string? ReadText(string path, out string? text)
    {
        text = null;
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
            if (DocumentText.SizeRefusal(new FileInfo(path).Length) is { } tooLarge)
            {
                return tooLarge + ", and falls back to its packaged document";
            }
            var bytes = File.ReadAllBytes(path);
            if (DocumentText.EncodingRefusal(bytes) is { } notUtf8)
            {
                return notUtf8;
            }
            text = DocumentText.Decode(bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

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
