/*
 * Serves compressed bodies from a loopback server and checks that WebRequest asks for the
 * encodings, decodes them and applies its size limit to the decoded length. Compress makes the
 * body, RawHttpServer sends it with the matching header, and WaitBlocking sees the request to its
 * end before the result is read. Refusals go through the same helper as the other failures, in
 * WebRequestFailureTests.
 */
using System.IO.Compression;
using System.Text;
using CityFare.Platform.Web;

namespace CityFare.Platform.Tests.Web;

/// <summary>Compressed answers, as static hosts and CDNs send pre-compressed JSON: asked for, decoded, and capped when decoded.</summary>
public class WebRequestCompressionTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    [Theory]
    [InlineData("gzip")]
    [InlineData("deflate")]
    [InlineData("br")]
    public async Task A_compressed_body_is_asked_for_and_decoded(string encoding)
    {
        var document = Encoding.UTF8.GetBytes("""{ "AllEnabled": true, "AdType": { "BanerAd": { "Enabled": true } } }""");
        await using var server = RawHttpServer.Answering(200, "OK", Compress(encoding, document), $"Content-Encoding: {encoding}\r\n");
        var request = new WebRequest(server.Url("/AdsMediation/com.example.game.json"));

        request.WaitBlocking(Bound);

        Assert.Equal(WebRequestState.Success, request.State);
        Assert.Equal(document, request.Bytes.ToArray());
        var head = Assert.Single(server.Requests);
        // Single also fails if the header is missing or sent twice.
        var accepted = head.Split("\r\n").Single(l => l.StartsWith("Accept-Encoding:", StringComparison.OrdinalIgnoreCase));
        Assert.All(new[] { "gzip", "deflate", "br" }, e => Assert.Contains(e, accepted, StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows sit on the edge of the limit: a body of exactly 1048576 decoded bytes passes and
    /// one byte more is refused. The last row decodes to 64 MiB.
    /// </summary>
    [Theory]
    [InlineData("gzip", WebRequest.DefaultMaxBodyBytes, WebRequestState.Success)]
    [InlineData("gzip", WebRequest.DefaultMaxBodyBytes + 1, WebRequestState.NoResponse)]
    [InlineData("br", 64 * WebRequest.DefaultMaxBodyBytes, WebRequestState.NoResponse)]
    public async Task The_limit_counts_decoded_bytes(string encoding, int decodedLength, WebRequestState state)
    {
        var compressed = Compress(encoding, new byte[decodedLength]); // zeros: a few kilobytes on the wire
        // Guards the premise of the test: the bytes sent are far below the limit, so a refusal can
        // only come from counting the decoded ones.
        Assert.True(compressed.Length < 300_000);
        await using var server = RawHttpServer.Answering(200, "OK", compressed, $"Content-Encoding: {encoding}\r\n");
        var request = new WebRequest(server.Url("/big.json"));

        request.WaitBlocking(Bound);

        Assert.Equal(state, request.State);
        if (state == WebRequestState.Success)
        {
            Assert.Equal(decodedLength, request.Bytes.Length);
        }
        else
        {
            WebRequestFailureTests.AssertNoResponse(request, "larger than the limit of 1048576 bytes");
        }
    }

    /// <summary>
    /// In HTTP, "deflate" means the zlib format, hence ZLibStream and not DeflateStream. Names
    /// other than gzip and deflate get Brotli.
    /// </summary>
    private static byte[] Compress(string encoding, byte[] data)
    {
        using var output = new MemoryStream();
        // The compressor has to be disposed before the output is read, since disposing writes its
        // last block; leaveOpen keeps that from closing the output.
        using (Stream compressor = encoding switch
        {
            "gzip" => new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true),
            "deflate" => new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true),
            _ => new BrotliStream(output, CompressionLevel.Optimal, leaveOpen: true),
        })
        {
            compressor.Write(data);
        }
        return output.ToArray();
    }
}
