using System.Net;
using CityFare.KitServer.Collector;
using CityFare.KitServer.Http;

namespace CityFare.KitServer;

/// <summary>Starts kit servers on the loopback interface, from the command line or in-process from tests.</summary>
public static class KitServerHost
{
    // Delayed requests end on shutdown, so stopping never waits long.
    private static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(2);

    /// <summary>Starts a server and returns once it accepts connections.</summary>
    /// <exception cref="ArgumentException">The options name a missing data folder, a bad port or a bad base path.</exception>
    public static async Task<RunningKitServer> StartAsync(KitServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Port is < 0 or > IPEndPoint.MaxPort)
        {
            throw new ArgumentException($"Port {options.Port} is outside 0..{IPEndPoint.MaxPort}.", nameof(options));
        }

        string dataDirectory = Path.GetFullPath(options.DataDirectory);
        if (!Directory.Exists(dataDirectory))
        {
            throw new ArgumentException($"Data folder {dataDirectory} does not exist.", nameof(options));
        }

        string basePath = NormaliseBasePath(options.BasePath);
        FaultTable faults = new(options.Faults);
        RequestLog log = new(options.RequestLog);

        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
        });
        // Answers come from memory and never wait inside a request (delays are awaited), so requests run on the
        // socket's own thread instead of hopping to the thread pool; the request log is queued for the same reason.
        builder.WebHost.UseSockets(sockets => sockets.UnsafePreferInlineScheduling = true);
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(IPAddress.Loopback, options.Port);
        });
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = ShutdownTimeout);
        builder.Services.AddSingleton<IHostLifetime, PassiveHostLifetime>();

        WebApplication app = builder.Build();
        CollectorEndpoint collector = new(dataDirectory, CollectorStores.Create(options.Collector, dataDirectory), new RateLimits(options.Collector));
        KitRequestHandler handler = new(new KitResources(dataDirectory, log), collector, faults, basePath, log, app.Lifetime.ApplicationStopping);
        app.Run(handler.HandleAsync);

        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        string address = app.Urls.First();
        return new RunningKitServer(app, faults, address.TrimEnd('/') + basePath, dataDirectory);
    }

    private static string NormaliseBasePath(string basePath)
    {
        string trimmed = basePath.Trim('/');
        if (trimmed.Length == 0)
        {
            return "/";
        }

        if (!trimmed.Split('/').All(SafeName.IsValid))
        {
            throw new ArgumentException($"Base path \"{basePath}\" is not a plain path such as \"/kit/\".", nameof(basePath));
        }

        return "/" + trimmed + "/";
    }
}
