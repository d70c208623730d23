using System.Globalization;
using System.Net;

namespace CityFare.KitServer.Export;

/// <summary>What the exported server block listens on: a port, or an IP address and a port.</summary>
internal sealed record NginxListen(string Text)
{
    public static NginxListen Default { get; } = new("8080");

    /// <summary>Accepts "PORT", "IPv4:PORT" or "[IPv6]:PORT"; nothing else goes into the configuration.</summary>
    public static NginxListen? Parse(string text)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port))
        {
            return port is > 0 and <= IPEndPoint.MaxPort ? new NginxListen(port.ToString(CultureInfo.InvariantCulture)) : null;
        }
        var lastColon = text.LastIndexOf(':');
        if (lastColon <= 0 || !IPEndPoint.TryParse(text, out var endPoint) || endPoint.Port == 0)
        {
            return null;
        }
        var address = endPoint.Address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{endPoint.Address}]" : endPoint.Address.ToString();
        return new NginxListen($"{address}:{endPoint.Port.ToString(CultureInfo.InvariantCulture)}");
    }
}
