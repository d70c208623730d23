using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CityFare.KitServer.Tests;

/// <summary>
/// Sends a request line exactly as written. HttpClient tidies dot segments and escapes before sending,
/// which would hide the forms a hostile client can put on the wire.
/// </summary>
public static class RawHttp
{
    public static async Task<(int Status, string Response)> GetAsync(RunningKitServer server, string requestTarget, string method = "GET")
    {
        Uri baseUri = new(server.BaseUrl);
        using TcpClient tcp = new();
        await tcp.ConnectAsync(IPAddress.Loopback, baseUri.Port);
        await using NetworkStream stream = tcp.GetStream();
        byte[] request = Encoding.ASCII.GetBytes($"{method} {requestTarget} HTTP/1.1\r\nHost: 127.0.0.1:{baseUri.Port}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using StreamReader reader = new(stream, Encoding.Latin1);
        string response = await reader.ReadToEndAsync();
        string[] statusLine = response.Split("\r\n", 2)[0].Split(' ');
        return (int.Parse(statusLine[1], System.Globalization.CultureInfo.InvariantCulture), response);
    }
}
