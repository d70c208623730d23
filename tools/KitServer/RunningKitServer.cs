using CityFare.KitServer.Faults;
using CityFare.KitServer.Http;

namespace CityFare.KitServer;

/// <summary>A kit server that is listening; dispose it to stop it.</summary>
public sealed class RunningKitServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly FaultTable _faults;
    private int _disposed;

    internal RunningKitServer(WebApplication app, FaultTable faults, string baseUrl, string dataDirectory)
    {
        _app = app;
        _faults = faults;
        BaseUrl = baseUrl;
        DataDirectory = dataDirectory;
    }

    /// <summary>The kit server base URL, ending with "/", e.g. "http://127.0.0.1:41234/".</summary>
    public string BaseUrl { get; }

    /// <summary>The full path of the folder being served.</summary>
    public string DataDirectory { get; }

    /// <summary>Replaces every fault rule; requests that arrive afterwards see the new rules.</summary>
    public void SetFaults(params IEnumerable<FaultRule> rules) => _faults.Replace(rules);

    /// <summary>Stops listening and ends pending requests; later calls do nothing.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
        {
            return;
        }

        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
