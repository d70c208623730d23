/*
 * Checks what a finished WebRequest exposes: state, status code, text, raw bytes and error, and
 * how it behaves while still in flight. Each test scripts a local raw server, runs the request and
 * compares the results with what the server sent. WaitBlocking starts a request that has not been
 * sent, so most tests never call Send; those about timing and repeated sending do. The server's
 * recorded request heads show how many requests went out and what they contained.
 */
using System.Text;
using CityFare.Platform.Web;

namespace CityFare.Platform.Tests.Web;

public sealed class WebRequestResponseTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The rows 399 and 400 pin the border between Success and HttpError. An error status still
    /// keeps its body as Text, and an empty body reads as an empty string.
    /// </summary>
    [Theory]
    [InlineData(200, "OK", "Group3", WebRequestState.Success, null)]
    [InlineData(204, "No Content", "", WebRequestState.Success, null)]
    [InlineData(399, "Odd", "still fine", WebRequestState.Success, null)]
    [InlineData(400, "Bad Request", "bad", WebRequestState.HttpError, "HTTP 400 Bad Request")]
    [InlineData(404, "Not Found", "no document for this app", WebRequestState.HttpError, "HTTP 404 Not Found")]
    [InlineData(500, "Internal Server Error", "", WebRequestState.HttpError, "HTTP 500 Internal Server Error")]
    public async Task A_response_gives_its_status_body_and_kind(int status, string reason, string body, WebRequestState state, string? error)
    {
        await using var server = RawHttpServer.Answering(status, reason, Encoding.UTF8.GetBytes(body));
        var request = new WebRequest(server.Url("/AdsMediation/com.example.json"));

        request.WaitBlocking(Bound);

        Assert.True(request.IsDone);
        Assert.Equal(state, request.State);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(body, request.Text);
        Assert.Equal(error, request.Error);
        // Assert.Single returns the only recorded head, so this line also proves that exactly one
        // request was made.
        Assert.StartsWith("GET /AdsMediation/com.example.json HTTP/1.1\r\n", Assert.Single(server.Requests));
    }

    [Fact]
    public async Task Bytes_come_back_exactly_and_invalid_utf8_reads_as_replacement_characters()
    {
        byte[] body = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x00, 0xFF, 0xFE, (byte)'a', 0xC3];
        await using var server = RawHttpServer.Answering(200, "OK", body);
        var request = new WebRequest(server.Url("/Icons/com.other.png")) { MaxBodyBytes = WebRequest.ImageMaxBodyBytes };

        request.WaitBlocking(Bound);

        Assert.Equal(WebRequestState.Success, request.State);
        Assert.Equal(body, request.Bytes.ToArray());
        // Nine bytes become nine characters: 0x89, 0xFF and 0xFE are invalid on their own, and the
        // final 0xC3 starts a sequence that never continues, so each turns into U+FFFD, while the
        // zero byte stays a character.
        Assert.Equal("\uFFFDPNG\0\uFFFD\uFFFDa\uFFFD", request.Text);
    }

    [Fact]
    public async Task A_byte_order_mark_is_dropped_from_the_text_but_kept_in_the_bytes()
    {
        // The first three bytes are the UTF-8 byte order mark, so Bytes has nine bytes where Text
        // has six characters.
        byte[] body = [0xEF, 0xBB, 0xBF, .. "Group1"u8];
        await using var server = RawHttpServer.Answering(200, "OK", body);
        var request = new WebRequest(server.Url("/g"));

        request.WaitBlocking(Bound);

        Assert.Equal("Group1", request.Text);
        Assert.Equal(body, request.Bytes.ToArray());
    }

    [Fact]
    public async Task A_chunked_body_is_assembled()
    {
        // The chunks of 5, 4 and 1 bytes split the JSON in mid-object, so the text is right only
        // if the size lines are removed and the pieces joined in order.
        byte[] response = Encoding.ASCII.GetBytes(
            "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n" +
            "5\r\n{\"a\":\r\n4\r\ntrue\r\n1\r\n}\r\n0\r\n\r\n");
        await using var server = new RawHttpServer(exchange => exchange.WriteAsync(response));
        var request = new WebRequest(server.Url("/doc.json"));

        request.WaitBlocking(Bound);

        Assert.Equal(WebRequestState.Success, request.State);
        Assert.Equal("{\"a\":true}", request.Text);
    }

    [Fact]
    public async Task Send_returns_at_once_and_the_request_turns_done_when_the_response_arrives()
    {
        // Holds the response back until the pending state has been checked; without it the answer
        // could arrive before those assertions run.
        var release = new TaskCompletionSource();
        await using var server = new RawHttpServer(async exchange =>
        {
            // The token lets this wait end even if a failed assertion means the release never
            // comes.
            await release.Task.WaitAsync(exchange.Stopping);
            await exchange.WriteAsync(RawHttpServer.Response(200, "OK", "1"u8.ToArray()));
        });
        var request = new WebRequest(server.Url("/EnableController.php?unique_identifier=com.example"));

        Assert.Same(request, request.Send());
        // Waiting until the server has the request makes the checks below cover a request truly in
        // flight, not one that has yet to leave.
        Assert.True(SpinWait.SpinUntil(() => !server.Requests.IsEmpty, Bound));

        Assert.False(request.IsDone);
        Assert.Equal(WebRequestState.Pending, request.State);
        Assert.Equal((0, "", null), (request.StatusCode, request.Text, request.Error));
        Assert.True(request.Bytes.IsEmpty);

        release.SetResult();
        // Polling IsDone instead of calling WaitBlocking shows that the request completes with no
        // caller blocked on it.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, Bound));
        Assert.Equal((WebRequestState.Success, 200, "1"), (request.State, request.StatusCode, request.Text));
    }

    [Fact]
    public async Task Sending_twice_or_waiting_after_completion_makes_one_request()
    {
        await using var server = RawHttpServer.Answering(200, "OK", "x"u8.ToArray());
        var request = new WebRequest(server.Url("/once"));

        // The second Send comes while the first may still be running and the second wait comes
        // after completion; neither may start another request.
        request.Send();
        request.Send();
        request.WaitBlocking(Bound);
        request.WaitBlocking(Bound);

        Assert.Equal("x", request.Text);
        Assert.Single(server.Requests);
    }

    [Fact]
    public async Task No_cookies_are_kept_between_requests()
    {
        await using var server = RawHttpServer.Answering(200, "OK", "x"u8.ToArray(), "Set-Cookie: session=abc; Path=/\r\n");

        // The first request must finish before the second starts, so that its cookie, valid for
        // every path, could have been sent back.
        new WebRequest(server.Url("/first")).WaitBlocking(Bound);
        new WebRequest(server.Url("/second")).WaitBlocking(Bound);

        Assert.Equal(2, server.Requests.Count);
        Assert.All(server.Requests, head => Assert.DoesNotContain("Cookie:", head, StringComparison.OrdinalIgnoreCase));
    }
}
