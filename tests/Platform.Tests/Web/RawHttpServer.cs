using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CityFare.Platform.Tests.Web;

/// <summary>
/// A loopback HTTP server that answers with raw bytes, so tests can send well-formed responses
/// as well as broken ones (dropped mid-body, stalled, oversized, not HTTP at all).
/// Every connection serves one request and is then closed.
/// </summary>
internal sealed class RawHttpServer : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<Exchange, Task> _respond;
    private readonly Task _acceptLoop;

    public RawHttpServer(Func<Exchange, Task> respond)
    {
        _respond = respond;
        _listener.Start();
        _acceptLoop = AcceptAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Request heads received, in arrival order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>A server that answers every request with one fixed response.</summary>
    public static RawHttpServer Answering(int status, string reason, byte[] body, string extraHeaders = "") =>
        new(exchange => exchange.WriteAsync(Response(status, reason, body, extraHeaders)));

    /// <summary>A complete response with Content-Length and Connection: close.</summary>
    public static byte[] Response(int status, string reason, byte[] body, string extraHeaders = "")
    {
        byte[] head = Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status} {reason}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n{extraHeaders}\r\n");
        return [.. head, .. body];
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Stop();
        try
        {
            await _acceptLoop;
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // The loop ends by the listener being stopped.
        }
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client = await _listener.AcceptTcpClientAsync(_stop.Token);
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            NetworkStream stream = client.GetStream();
            try
            {
                string head = await ReadHeadAsync(stream, _stop.Token);
                Requests.Enqueue(head);
                await _respond(new Exchange(head, stream, _stop.Token));
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException)
            {
                // The client went away or the server is stopping.
            }
        }
    }

    private static async Task<string> ReadHeadAsync(NetworkStream stream, CancellationToken token)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 4 || !(head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, token) == 0)
            {
                break;
            }
            head.Add(one[0]);
        }
        return Encoding.ASCII.GetString([.. head]);
    }

    /// <summary>One request on its connection.</summary>
    internal sealed record Exchange(string Head, NetworkStream Stream, CancellationToken Stopping)
    {
        /// <summary>The request target of the request line, e.g. "/doc.json".</summary>
        public string Path => Head.Split(' ', 3) is [_, var path, _] ? path : "";

        public async Task WriteAsync(byte[] bytes)
        {
            await Stream.WriteAsync(bytes, Stopping);
            await Stream.FlushAsync(Stopping);
        }

        /// <summary>Waits until the client closes the connection (or the server stops).</summary>
        public async Task WaitForClientCloseAsync()
        {
            var sink = new byte[256];
            while (await Stream.ReadAsync(sink, Stopping) > 0)
            {
            }
        }
    }
}
