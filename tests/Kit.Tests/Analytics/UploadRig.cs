using System.Text.Json;
using CityFare.KitServer;
using CityFare.KitServer.Faults;
using CityFare.Platform.Diagnostics;
using CityFare.Platform.Sdk.Analytics;
using CityFare.Support;

namespace CityFare.Kit.Tests.Analytics;

/// <summary>
/// A player's data folder with the desktop engine analytics service writing its outbox, and a real kit server
/// whose collector takes the app's events into its own data folder.
/// </summary>
public sealed class UploadRig : IAsyncDisposable
{
    public const string App = "com.example.game";

    private readonly List<AnalyticsUploader> _uploaders = [];

    private UploadRig(string playerFolder, string serverFolder, long rotateBytes)
    {
        PlayerFolder = playerFolder;
        ServerFolder = serverFolder;
        Service = new DesktopEngineAnalyticsSdk(playerFolder, Log, AnalyticsEnvelope.For(playerFolder, App, Log), rotateBytes);
    }

    public string PlayerFolder { get; }

    public string ServerFolder { get; }

    public PlatformLog Log { get; } = new();

    public DesktopEngineAnalyticsSdk Service { get; }

    public RunningKitServer? Server { get; private set; }

    public static async Task<UploadRig> StartAsync(bool serverUp = true, long rotateBytes = AnalyticsEventFile.RotateBytes)
    {
        var player = Directory.CreateTempSubdirectory("cityfare-upload-player-").FullName;
        var server = Directory.CreateTempSubdirectory("cityfare-upload-collector-").FullName;
        Directory.CreateDirectory(Path.Combine(server, "RkAnalytics"));
        await File.WriteAllTextAsync(Path.Combine(server, "RkAnalytics", App + ".json"), """{ "AnalyticsEnabled": true }""");
        var rig = new UploadRig(player, server, rotateBytes);
        if (serverUp)
        {
            await rig.StartServerAsync();
        }
        return rig;
    }

    /// <summary>Starts the collector, on <paramref name="port"/> when given (to come back where a client expects it).</summary>
    public async Task<RunningKitServer> StartServerAsync(int port = 0, params string[] faults)
    {
        Server = await KitServerHost.StartAsync(new KitServerOptions
        {
            DataDirectory = ServerFolder,
            Port = port,
            Faults = [.. faults.Select(FaultRule.Parse)],
        });
        return Server;
    }

    public static Uri EndpointAt(string baseUrl) => new(baseUrl + "RkCollector/" + App);

    /// <summary>An uploader of this rig's outbox with waits short enough for a test.</summary>
    public AnalyticsUploader Uploader(Uri? endpoint = null, int maxEvents = AnalyticsUploadOptions.DefaultMaxEvents)
    {
        var uploader = new AnalyticsUploader(Service.File, new AnalyticsUploadOptions
        {
            Endpoint = endpoint ?? EndpointAt(Server!.BaseUrl),
            MaxEvents = maxEvents,
            PollInterval = TimeSpan.FromMilliseconds(50),
            FirstRetry = TimeSpan.FromMilliseconds(20),
            LongestRetry = TimeSpan.FromMilliseconds(200),
            RequestTimeout = TimeSpan.FromSeconds(10),
        }, Log);
        _uploaders.Add(uploader);
        return uploader;
    }

    /// <summary>Writes <paramref name="count"/> events named "event-N" and returns their event ids, oldest first.</summary>
    public List<string> Write(int count, int from = 0)
    {
        for (var i = from; i < from + count; i++)
        {
            Service.CustomEvent("event-" + i);
        }
        return WrittenIds().TakeLast(count).ToList();
    }

    /// <summary>The event ids in the player's outbox files, oldest first.</summary>
    public List<string> WrittenIds() =>
        [.. new[] { Service.File.RotatedPath, Service.File.FilePath }.Where(File.Exists).SelectMany(File.ReadAllLines).Select(l => Member(l, "event_id"))];

    /// <summary>Every line the collector stored, as (event id, line), in no particular order.</summary>
    public List<JsonElement> Stored()
    {
        var folder = Path.Combine(ServerFolder, "RkCollector", App);
        return Directory.Exists(folder)
            ? [.. Directory.GetFiles(folder, "*.jsonl", SearchOption.AllDirectories).SelectMany(File.ReadAllLines).Select(l => JsonDocument.Parse(l).RootElement.Clone())]
            : [];
    }

    public List<string> StoredIds() => [.. Stored().Where(e => !e.TryGetProperty("dropped", out _)).Select(e => e.GetProperty("event_id").GetString()!)];

    /// <summary>Waits until <paramref name="done"/> holds, at most <paramref name="seconds"/>.</summary>
    public static async Task<bool> EventuallyAsync(Func<bool> done, double seconds = 15)
    {
        var timer = RealTimer.StartNew();
        while (!done())
        {
            if (timer.Elapsed > TimeSpan.FromSeconds(seconds))
            {
                return false;
            }
            await Task.Delay(20);
        }
        return true;
    }

    private static string Member(string line, string key)
    {
        using var json = JsonDocument.Parse(line);
        return json.RootElement.GetProperty(key).GetString()!;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var uploader in _uploaders)
        {
            await uploader.DisposeAsync();
        }
        if (Server is not null)
        {
            await Server.DisposeAsync();
        }
        Directory.Delete(PlayerFolder, recursive: true);
        Directory.Delete(ServerFolder, recursive: true);
    }
}
