/*
 * Checks which redirects a WebRequest follows and which it turns into NoResponse. Local raw
 * servers answer with a hand-written Location header, and the tests read both the finished request
 * and the list of request heads each server received. That list shows whether a redirect was
 * really followed, which the request's own state cannot prove. Ports are known only at run time,
 * so the test data carries a {port} marker that is replaced when the response is built.
 */
using CityFare.Platform.Web;

namespace CityFare.Platform.Tests.Web;

public sealed class WebRequestRedirectTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(303)]
    [InlineData(307)]
    [InlineData(308)]
    public async Task A_redirect_within_the_same_scheme_is_followed(int status)
    {
        // Only /old.json redirects; the new path gets the document, so Success with this text
        // means the second request was made.
        await using var server = new RawHttpServer(exchange => exchange.WriteAsync(exchange.Path == "/old.json"
            ? RawHttpServer.Response(status, "Moved", [], "Location: /new.json\r\n")
            : RawHttpServer.Response(200, "OK", "{\"AllEnabled\":true}"u8.ToArray())));
        var request = new WebRequest(server.Url("/old.json"));

        request.WaitBlocking(Bound);

        Assert.Equal((WebRequestState.Success, 200, "{\"AllEnabled\":true}"), (request.State, request.StatusCode, request.Text));
        Assert.Equal(2, server.Requests.Count);
    }

    [Theory]
    [InlineData("https://127.0.0.1:{port}/doc.json", "changes the scheme")]
    [InlineData("ftp://127.0.0.1/doc.json", "changes the scheme")]
    [InlineData("/loop.json", "Too many redirects")]
    public async Task A_redirect_to_another_scheme_or_in_a_loop_is_no_response(string location, string errorPart)
    {
        // The handler needs the port of the server it belongs to, so it captures this variable,
        // which is assigned before any request is sent.
        RawHttpServer? self = null;
        await using var server = self = new RawHttpServer(exchange => exchange.WriteAsync(
            RawHttpServer.Response(302, "Found", [], $"Location: {location.Replace("{port}", self!.Port.ToString(), StringComparison.Ordinal)}\r\n")));
        var request = new WebRequest(server.Url("/loop.json"));

        request.WaitBlocking(Bound);

        WebRequestFailureTests.AssertNoResponse(request, errorPart);
        // The scheme cases must never ask for /doc.json, while the loop case may repeat its own
        // path until the redirect limit stops it.
        Assert.All(server.Requests, head => Assert.StartsWith("GET /loop.json ", head));
    }

    [Theory]
    [InlineData("http://localhost:{port}/doc.json", false)]
    [InlineData("http://127.0.0.1:{port}/doc.json", true)]
    public async Task A_plain_http_redirect_is_followed_only_on_the_same_host(string location, bool followed)
    {
        // The target is a second server on its own port, so the followed case also shows that a
        // change of port alone does not count as another host. The name localhost does count as
        // one, although it leads to the same machine.
        await using var target = RawHttpServer.Answering(200, "OK", "{}"u8.ToArray());
        await using var server = new RawHttpServer(exchange => exchange.WriteAsync(
            RawHttpServer.Response(302, "Found", [], $"Location: {location.Replace("{port}", target.Port.ToString(), StringComparison.Ordinal)}\r\n")));
        var request = new WebRequest(server.Url("/old.json"));

        request.WaitBlocking(Bound);

        if (followed)
        {
            Assert.Equal((WebRequestState.Success, "{}"), (request.State, request.Text));
        }
        else
        {
            WebRequestFailureTests.AssertNoResponse(request, "plain http may not move to another host");
            // The refusal has to come before the target is contacted, not after its answer is
            // read.
            Assert.Empty(target.Requests);
        }
    }
}
