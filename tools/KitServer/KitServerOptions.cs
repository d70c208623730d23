using CityFare.KitServer.Faults;

namespace CityFare.KitServer;

/// <summary>How a kit server instance listens and what it serves.</summary>
public sealed record KitServerOptions
{
    /// <summary>The port the command line uses when none is given.</summary>
    public const int DefaultPort = 8787;

    /// <summary>Loopback port to listen on; 0 picks a free one (what tests want).</summary>
    public int Port { get; init; }

    /// <summary>Folder whose documents and images are served.</summary>
    public string DataDirectory { get; init; } = DefaultDataDirectory;

    /// <summary>Path under which the kit's addresses live, "/" or e.g. "/kit/".</summary>
    public string BasePath { get; init; } = "/";

    /// <summary>Fault rules in force from the start; the first rule whose pattern matches a request applies.</summary>
    public IReadOnlyList<FaultRule> Faults { get; init; } = [];

    /// <summary>Receives one line per request and server errors; null keeps the server silent.</summary>
    public TextWriter? RequestLog { get; init; }

    /// <summary>The sample data copied next to the executable (and next to any test assembly referencing it).</summary>
    public static string DefaultDataDirectory => Path.Combine(AppContext.BaseDirectory, "SampleData");
}
