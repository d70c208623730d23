/*
 * Checks how a WebRequest treats a response body at, just over and far over its size limit. Each
 * test starts a local raw HTTP server, sends one request with WaitBlocking and then inspects the
 * finished request. Framed and Chunked build the response bytes by hand, so the same body can
 * reach the client under three ways of marking its end. Failures are checked through the helper
 * shared with the failure tests.
 */
using System.Text;
using CityFare.Platform.Web;

namespace CityFare.Platform.Tests.Web;

public sealed class WebRequestLimitTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    public enum Framing
    {
        /// <summary>
        /// The case value picks how Framed marks the end of the body, since a client may learn the
        /// size up front, piece by piece, or only once the connection closes.
        /// </summary>
        ContentLength,
        ClosedConnection,
        Chunked,
    }

    [Theory]
    [InlineData(Framing.ContentLength, 0)]
    [InlineData(Framing.ClosedConnection, 0)]
    [InlineData(Framing.Chunked, 0)]
    [InlineData(Framing.ContentLength, 1)]
    [InlineData(Framing.ClosedConnection, 1)]
    [InlineData(Framing.Chunked, 1)]
    [InlineData(Framing.ClosedConnection, 300_000)]
    public async Task A_body_over_the_limit_fails_as_no_response_and_one_at_the_limit_succeeds(Framing framing, int overLimit)
    {
        const int limit = 100_000;
        // The repeating alphabet makes a lost or misplaced piece show up in the byte comparison;
        // overLimit 0 gives exactly 100,000 bytes, which must still pass.
        byte[] body = Enumerable.Range(0, limit + overLimit).Select(i => (byte)('a' + (i % 26))).ToArray();
        await using var server = new RawHttpServer(exchange => exchange.WriteAsync(Framed(framing, body)));
        var request = new WebRequest(server.Url("/Interstitials/com.other.jpg")) { MaxBodyBytes = limit };

        request.WaitBlocking(Bound);

        if (overLimit == 0)
        {
            Assert.Equal(WebRequestState.Success, request.State);
            Assert.Equal(body, request.Bytes.ToArray());
        }
        else
        {
            WebRequestFailureTests.AssertNoResponse(request, "larger than the limit of 100000 bytes");
        }
    }

    [Theory]
    [InlineData(WebRequest.DefaultMaxBodyBytes, WebRequestState.Success)]
    [InlineData(WebRequest.DefaultMaxBodyBytes + 1, WebRequestState.NoResponse)]
    public async Task The_default_limit_is_one_mebibyte(int length, WebRequestState state)
    {
        await using var server = RawHttpServer.Answering(200, "OK", new byte[length]);
        var request = new WebRequest(server.Url("/big.json"));

        request.WaitBlocking(Bound);

        Assert.Equal(1024 * 1024, WebRequest.DefaultMaxBodyBytes);
        Assert.Equal(state, request.State);
        // A refused body leaves no partial bytes behind, so the expected length drops to 0.
        Assert.Equal(state == WebRequestState.Success ? length : 0, request.Bytes.Length);
    }

    [Fact]
    public async Task An_error_response_over_the_limit_is_no_response()
    {
        // A 404 normally ends as HttpError, but 2048 bytes against a limit of 1024 must turn it
        // into NoResponse.
        await using var server = RawHttpServer.Answering(404, "Not Found", new byte[2048]);
        var request = new WebRequest(server.Url("/missing.json")) { MaxBodyBytes = 1024 };

        request.WaitBlocking(Bound);

        WebRequestFailureTests.AssertNoResponse(request, "limit");
    }

    private static byte[] Framed(Framing framing, byte[] body) => framing switch
    {
        Framing.ContentLength => RawHttpServer.Response(200, "OK", body),
        Framing.ClosedConnection => [.. "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8, .. body],
        _ => Chunked(body),
    };

    private static byte[] Chunked(byte[] body)
    {
        var response = new List<byte>(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"));
        foreach (byte[] chunk in body.Chunk(7000))
        {
            response.AddRange(Encoding.ASCII.GetBytes($"{chunk.Length:x}\r\n"));
            response.AddRange(chunk);
            response.AddRange("\r\n"u8.ToArray());
        }
        response.AddRange("0\r\n\r\n"u8.ToArray());
        return [.. response];
    }
}
