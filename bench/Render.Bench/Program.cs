using System.Diagnostics;
using System.Globalization;
using CityFare.Render.Bench;

// Every program runs in a fresh process so start-up times compare fairly, and the programs take
// turns round after round, each round starting one further along, so a busy spell of a shared
// machine falls on all of them alike and no program always follows the same one.
BenchOptions options;
try
{
    options = BenchOptions.Parse(args);
}
catch (UsageException e)
{
    Console.Error.WriteLine($"Render.Bench: {e.Message}");
    Console.Error.WriteLine("see --help");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(BenchOptions.Usage);
    return 0;
}
if (options.Mode is { } mode)
{
    Console.WriteLine(mode switch
    {
        "ours" => OurStandIn.Run(options),
        "bare-flat" => BareStandIn.Run(options, lit: false),
        "bare-lit" => BareStandIn.Run(options, lit: true),
        "ours-city" or "ours-city-grown" or "ours-city-limited" => OurCity.Run(options, mode),
        "bare-city" => BareCity.Run(options, peer: false),
        "peer" => BareCity.Run(options, peer: true),
        "game" => GameStart.Run(),
        "switch" => MenuSwitch.Run(),
        "menu-rate" => MenuSwitch.Rate(options.Limit),
        "diff" => Shots.Differences(options.Shots ?? "."),
        _ => throw new UnreachableException(mode),
    });
    return 0;
}

string[] modes =
[
    .. options.StandIn ? new[] { "bare-flat", "bare-lit", "ours", "game" } : [],
    .. options.City ? new[] { "ours-city", "bare-city", "peer" } : [],
    .. options.City && options.Grow > 0 ? new[] { "ours-city-grown" } : [],
    .. options.City && options.Limit > 0 ? new[] { "ours-city-limited" } : [],
];
Console.WriteLine($"{options.Rounds} rounds of {string.Join(", ", modes)}; {options.Width}x{options.Height}, our smoothing {(options.AntiAliasing == CityFare.Platform.Rendering.AntiAliasing.Multisample ? "4x multisampling" : "the edge filter")}, vsync off; {options.Warmup} warm-up + {options.Frames} measured frames each; grown city +{options.Grow} rows, limited run {options.Limit} fps, chunk cell {(options.Cell is { } c ? c.ToString(CultureInfo.InvariantCulture) + " m" : "the game's")}.");
Console.WriteLine("first = process start to the first shown frame (s); median/p95 = frame time (ms); cpu = processor time of all threads per frame (ms); alloc = managed bytes per frame (bytes = over all measured frames); draws/tris = median per frame of the main pass, sdraws/stris of the shadow pass; peak = peak resident memory (MiB).");
var pathFile = Path.Combine(Path.GetTempPath(), $"cityfare-bench-path-{Environment.ProcessId}.bin");
var results = new List<Result>();
for (var round = 1; round <= options.Rounds; round++)
{
    // The first round keeps the listed order, so ours-city has recorded the views before the bare
    // programs replay them; with the fixed step every later run of it records the same drive.
    var shift = (round - 1) % modes.Length;
    foreach (var m in modes.Skip(shift).Concat(modes.Take(shift)))
    {
        var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        var line = Child(m, options, pathFile);
        var result = line is null ? null : Result.Parse(round, line);
        Console.WriteLine($"round {round}, load {load}: {line ?? m + ": failed"}");
        if (result is not null)
        {
            results.Add(result);
        }
    }
}
File.Delete(pathFile);
Summary.Print(results);
if (options.Shots is { } shots && options.City)
{
    Console.Write(Shots.Differences(shots));
}
return 0;

static string? Child(string mode, BenchOptions options, string pathFile)
{
    var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
    // Under the dotnet host the process path is dotnet itself, so the program's assembly must be
    // the first argument.
    if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
    {
        start.ArgumentList.Add(typeof(StandInCity).Assembly.Location);
    }
    foreach (var a in new[] { "--mode", mode, "--path", pathFile }.Concat(options.Forwarded()))
    {
        start.ArgumentList.Add(a);
    }
    using var child = Process.Start(start)!;
    // Output is drained before waiting, since a child blocked on a full pipe would never exit.
    var output = child.StandardOutput.ReadToEnd();
    child.WaitForExit();
    // Cuts the seven characters of "RESULT "; without such a line the result is null and the round
    // is printed as failed.
    return output.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal))?[7..];
}
