using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using CityFare.CommandLine;
using CityFare.Load.Bench;

// Loopback load on the local kit server and on the same sample data exported for nginx, both started
// here. Each round sends a bounded number of requests over 64 connections, cycling through the
// addresses one start of the game fetches; the servers take turns round after round. --wrk adds a few
// seconds of Debian's wrk against each server with the same addresses.
Option<int> requestsOption = new("--requests") { Description = "Requests per round and server", HelpName = "N", DefaultValueFactory = _ => 20_000 };
Option<int> roundsOption = new("--rounds") { Description = "Rounds per server", HelpName = "N", DefaultValueFactory = _ => 5 };
Option<bool> wrkOption = new("--wrk") { Description = "Also run Debian's wrk for a few seconds against each server" };
RootCommand root = new("Loopback load on the local kit server and on its data exported for nginx.") { requestsOption, roundsOption, wrkOption };
var parse = root.Parse(args);
if (UsageErrors.Check(root, parse, Console.Error) is { } exit)
{
    return exit;
}
var (requests, rounds, useWrk) = (parse.GetValue(requestsOption), parse.GetValue(roundsOption), parse.GetValue(wrkOption));
if (requests <= 0 || rounds <= 0)
{
    return UsageErrors.Report(root.Name, ["--requests and --rounds must be more than zero"], Console.Error);
}
if (useWrk && Wrk.Missing() is { } missing)
{
    return UsageErrors.Report(root.Name, [missing], Console.Error);
}
const int Connections = 64;
var cap = TimeSpan.FromSeconds(10);

var work = Directory.CreateTempSubdirectory("cityfare-load-");
// nginx's workers drop to an unprivileged user when it starts as root; they must be able to read the export.
if (!OperatingSystem.IsWindows())
{
    File.SetUnixFileMode(work.FullName, (UnixFileMode)0b111_101_101);
}
try
{
    using var servers = new Servers(work.FullName);
    using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = Connections, UseProxy = false, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
    using var client = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };
    await servers.WaitReadyAsync(client);
    var mix = await StartupMixAsync(client, servers.KitServerUrl);

    var targets = new (string Name, string Url)[] { ("kit server", servers.KitServerUrl), ("nginx", servers.NginxUrl) };
    foreach (var (_, url) in targets)
    {
        // Warm-up, at least 3 s per server: both sides' code compiled to its final tier (the kit server's hot
        // paths are recompiled with profile data after a few seconds), connections open, files in the caches.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        do
        {
            await LoadRound.RunAsync(client, url, mix, 20_000, Connections, cap);
        }
        while (warm.Elapsed < TimeSpan.FromSeconds(3));
    }
    var results = targets.ToDictionary(t => t.Name, _ => new List<RoundResult>());
    for (var round = 1; round <= rounds; round++)
    {
        foreach (var (name, url) in round % 2 == 1 ? targets : [.. targets.Reverse()])
        {
            var r = await LoadRound.RunAsync(client, url, mix, requests, Connections, cap);
            results[name].Add(r);
            Console.WriteLine(Invariant($"round {round} {name,-10}: {r.RequestsPerSecond,8:0} req/s  p50 {r.P50Ms:0.00} ms  p99 {r.P99Ms:0.00} ms  errors {r.Errors}  ({r.Completed} in {r.Seconds:0.00} s)"));
        }
    }

    Console.WriteLine();
    Console.WriteLine(Invariant($"{requests} requests per round over {Connections} connections, {rounds} rounds, {mix.Count} addresses of one game start; medians over the rounds:"));
    foreach (var (name, list) in results)
    {
        Console.WriteLine(Invariant($"  {name,-10}: {Median(list.Select(r => r.RequestsPerSecond)),8:0} req/s  p99 {Median(list.Select(r => r.P99Ms)):0.00} ms  errors {list.Sum(r => r.Errors)}"));
    }
    var ratios = results["kit server"].Zip(results["nginx"], (k, n) => k.RequestsPerSecond / n.RequestsPerSecond).ToList();
    var p99Ratios = results["kit server"].Zip(results["nginx"], (k, n) => k.P99Ms / n.P99Ms).ToList();
    Console.WriteLine(Invariant($"  throughput kit server / nginx: median {Median(ratios):0.00} (rounds {string.Join(", ", ratios.Select(x => x.ToString("0.00", CultureInfo.InvariantCulture)))}); goal >= 0.5"));
    Console.WriteLine(Invariant($"  p99 latency kit server / nginx: median {Median(p99Ratios):0.00}"));
    if (useWrk)
    {
        Console.WriteLine();
        Console.WriteLine("wrk, 4 threads, 64 connections, 3 s per server, the same addresses:");
        var wrk = targets.ToDictionary(t => t.Name, t => Wrk.Run(t.Url, [.. mix.Select(m => m.Path)], 3, work.FullName));
        foreach (var (name, r) in wrk)
        {
            Console.WriteLine(Invariant($"  {name,-10}: {r.RequestsPerSecond,8:0} req/s  p99 {r.P99}  errors {r.Errors} of {r.Requests}"));
        }
        Console.WriteLine(Invariant($"  throughput kit server / nginx: {wrk["kit server"].RequestsPerSecond / wrk["nginx"].RequestsPerSecond:0.00}"));
    }
    return results.Values.Sum(l => l.Sum(r => r.Errors)) == 0 ? 0 : 1;
}
finally
{
    work.Delete(recursive: true);
}

static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

static double Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}

// The addresses one start of the game fetches, and the length each answer must have.
static async Task<List<(string Path, int Length)>> StartupMixAsync(HttpClient client, string kitServer)
{
    const string App = "com.cityfare.taxi";
    List<string> paths = [$"AdsMediation/{App}.json", $"RkAnalytics/{App}.json",
        $"CrossPromotion/GroupsController.php?unique_identifier={App}", $"CrossPromotion/EnableController.php?unique_identifier={App}",
        "CrossPromotion/MoreApps.json"];
    using var list = JsonDocument.Parse(await client.GetStringAsync(kitServer + "CrossPromotion/MoreApps.json"));
    foreach (var app in list.RootElement.GetProperty("Group1").EnumerateArray().Select(e => e.GetString()!).Where(a => a != App))
    {
        paths.Add($"CrossPromotion/Icons/{app}.png");
        paths.Add($"CrossPromotion/Interstitials/{app}.jpg");
    }
    var mix = new List<(string, int)>();
    foreach (var path in paths)
    {
        mix.Add((path, (await client.GetByteArrayAsync(kitServer + path)).Length));
    }
    return mix;
}
