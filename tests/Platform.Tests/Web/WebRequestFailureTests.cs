/*
 * Checks the ways a request can end without a usable answer: a bad address, a refused connection,
 * an unknown host, a timeout or a broken response. All must end in the same NoResponse shape,
 * which AssertNoResponse checks in one place. Bad addresses fail inside Send; the other cases use
 * a closed port, a name that cannot resolve or a RawHttpServer that misbehaves on purpose. Two
 * time limits are covered: the bound given to WaitBlocking and the request's own TransferTimeout.
 */
using Microsoft.Extensions.Time.Testing;
using System.Net.Sockets;
using System.Text;
using CityFare.Platform.Web;

namespace CityFare.Platform.Tests.Web;

public class WebRequestFailureTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Includes well-formed URLs whose scheme is not HTTP. On Unix, .NET can read a path with a
    /// leading slash as an absolute file URL, so testing for an absolute URL alone would not reject
    /// that row.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("/AdsMediation/com.example.json")]
    [InlineData("ftp://127.0.0.1/AdsData.json")]
    [InlineData("file:///etc/passwd")]
    public void An_invalid_address_fails_at_once_without_a_response(string url)
    {
        var request = new WebRequest(url);

        request.Send();

        // Checked straight after Send with no wait, so the failure must be settled within that
        // call.
        Assert.True(request.IsDone);
        AssertNoResponse(request, "Invalid URL");
    }

    [Fact]
    public void A_refused_connection_is_no_response()
    {
        var request = new WebRequest($"http://127.0.0.1:{UnusedPort()}/doc.json");

        request.WaitBlocking(Bound);

        AssertNoResponse(request, "refused");
    }

    [Fact]
    public void An_unresolvable_host_is_no_response()
    {
        // The .invalid top-level domain is reserved and does not resolve.
        var request = new WebRequest("http://kit-server.invalid/AdsMediation/com.example.json");

        request.WaitBlocking(Bound);

        AssertNoResponse(request, "");
    }

    [Fact]
    public async Task A_server_slower_than_the_bound_is_abandoned_as_a_timeout_and_its_connection_closed()
    {
        var clientClosed = new TaskCompletionSource();
        await using var server = new RawHttpServer(async exchange =>
        {
            await exchange.WaitForClientCloseAsync();
            // Reached only when the server has read the end of the stream, which means the client
            // closed. Stopping the server throws out of the wait above instead.
            clientClosed.TrySetResult();
        });
        var request = new WebRequest(server.Url("/slow"));
        var time = new FakeTimeProvider();

        // The wait runs on the injected clock: it ends when that clock passes the bound, not the real one.
        var started = time.GetUtcNow();
        // WaitBlocking holds its thread, so it runs on another one while this one moves the clock.
        var waiting = Task.Run(() => request.WaitBlocking(TimeSpan.FromSeconds(30), time));
        using (var limit = new CancellationTokenSource(Bound))
        {
            while (!waiting.IsCompleted)
            {
                // Advanced again and again because the waiting task may not have set its timer
                // yet, and time passed before that does not count for it. The real 5 ms delay lets
                // it run, and the limit's token fails the test after 10 real seconds.
                time.Advance(TimeSpan.FromSeconds(1));
                await Task.Delay(5, limit.Token);
            }
        }
        Assert.True(time.GetUtcNow() - started >= TimeSpan.FromSeconds(30));

        Assert.True(request.IsDone);
        AssertNoResponse(request, "timed out after 30 s");
        await clientClosed.Task.WaitAsync(Bound);
        // Checked a second time because the abandoned transfer has ended by now, and its end must
        // not overwrite the timeout.
        AssertNoResponse(request, "timed out after 30 s");
    }

    [Fact]
    public async Task A_transfer_past_its_own_timeout_ends_without_anyone_waiting()
    {
        await using var server = new RawHttpServer(async exchange =>
        {
            // Promises 100 bytes, sends 7 and goes quiet, so that only the transfer timeout can
            // end the request.
            await exchange.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n{\"AllEn"));
            await exchange.WaitForClientCloseAsync();
        });
        var request = new WebRequest(server.Url("/stalls")) { TransferTimeout = TimeSpan.FromMilliseconds(200) };

        request.Send();

        Assert.True(SpinWait.SpinUntil(() => request.IsDone, Bound));
        AssertNoResponse(request, "timed out after 0.2 s");
    }

    /// <summary>
    /// Each entry is all the server sends before it closes. The chunk size is hexadecimal: 40
    /// announces 64 bytes and only 9 follow.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenResponses => new()
    {
        { "closed before answering", [] },
        { "closed mid-head", Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Le") },
        { "closed mid-body", Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n{\"AllEnabled\":") },
        { "closed mid-chunk", Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n40\r\n{\"Group1\"") },
        { "not HTTP at all", Encoding.ASCII.GetBytes("SSH-2.0-OpenSSH_9.6\r\n\r\n") },
    };

    [Theory]
    [MemberData(nameof(BrokenResponses))]
    public async Task A_broken_response_is_no_response_and_keeps_no_partial_body(string situation, byte[] sent)
    {
        await using var server = new RawHttpServer(exchange => exchange.WriteAsync(sent));
        var request = new WebRequest(server.Url("/broken"));

        request.WaitBlocking(Bound);

        // Repeats a check of the helper so that a failure names the situation.
        Assert.True(request.State == WebRequestState.NoResponse, situation);
        AssertNoResponse(request, "");
    }

    /// <summary>
    /// The status must be 0 even when a 200 head had arrived, and no bytes received so far may
    /// remain. The error part is matched without regard to case.
    /// </summary>
    internal static void AssertNoResponse(WebRequest request, string errorPart)
    {
        Assert.Equal(WebRequestState.NoResponse, request.State);
        Assert.Equal(0, request.StatusCode);
        Assert.Equal("", request.Text);
        Assert.True(request.Bytes.IsEmpty);
        Assert.False(string.IsNullOrWhiteSpace(request.Error));
        Assert.Contains(errorPart, request.Error, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. It is read before Stop, after which the listener no
    /// longer reports it, and with nothing listening there a connection is refused.
    /// </summary>
    private static int UnusedPort()
    {
        var probe = new TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
