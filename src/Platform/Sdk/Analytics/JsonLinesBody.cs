using System.IO.Compression;
using System.Net.Http.Headers;

namespace CityFare.Platform.Sdk.Analytics;

/// <summary>A batch of event lines as the collector takes it: JSON lines, gzip-compressed, labelled as such.</summary>
public static class JsonLinesBody
{
    private static readonly MediaTypeHeaderValue JsonLines = new("application/x-ndjson");

    /// <summary>The lines, each followed by a line break, compressed.</summary>
    public static byte[] Gzip(IEnumerable<ReadOnlyMemory<byte>> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        using var body = new MemoryStream();
        using (var gzip = new GZipStream(body, CompressionLevel.Fastest, leaveOpen: true))
        {
            foreach (var line in lines)
            {
                gzip.Write(line.Span);
                gzip.WriteByte((byte)'\n');
            }
        }
        return body.ToArray();
    }

    /// <summary>Text lines, compressed.</summary>
    public static byte[] Gzip(IEnumerable<string> lines) => Gzip(lines.Select(l => (ReadOnlyMemory<byte>)System.Text.Encoding.UTF8.GetBytes(l)));

    /// <summary>A request body of compressed lines, with its content type and encoding.</summary>
    public static ByteArrayContent Content(byte[] gzipped)
    {
        var content = new ByteArrayContent(gzipped);
        content.Headers.ContentType = JsonLines;
        content.Headers.ContentEncoding.Add("gzip");
        return content;
    }
}
