using System.Globalization;
using CityFare.Platform.Rendering;

namespace CityFare.Render.Bench;

/// <summary>
/// Command line: <c>[--rounds N] [--frames N] [--warmup N] [--only stand-in|city] [--grow ROWS] [--limit FPS]
/// [--cell METRES] [--shadow SIZE] [--aa edge|msaa] [--shots FOLDER]</c> for a whole run; a child program gets <c>--mode NAME</c> and
/// the file the level scene's views go through, and the rest as given.
/// </summary>
internal sealed record BenchOptions
{
    public int Rounds { get; init; } = 3;

    public int Frames { get; init; } = 600;

    public int Warmup { get; init; } = 60;

    public bool StandIn { get; init; } = true;

    public bool City { get; init; } = true;

    public string? Mode { get; init; }

    public string? PathFile { get; init; }

    /// <summary>Rows of town blocks added to the city of the "ours-city-grown" program run in each round beside "ours-city" (three add half the blocks again); 0 runs no such program.</summary>
    public int Grow { get; init; }

    /// <summary>Frame limit of the "ours-city-limited" program run in each round beside "ours-city"; 0 runs no such program.</summary>
    public int Limit { get; init; }

    /// <summary>Chunk cell of the static scenery in metres, or null for the game's own.</summary>
    public float? Cell { get; init; }

    /// <summary>Side of our programs' shadow map, or null for the scene's own.</summary>
    public int? Shadow { get; init; }

    /// <summary>Where the level run saves screenshots of fixed moments (the level programs move the game on by a fixed 1/30 s a frame, so every run shows the same views).</summary>
    public string? Shots { get; init; }

    /// <summary>Smoothing of our programs: the game's default edge filter, or 4× multisampling.</summary>
    public AntiAliasing AntiAliasing { get; init; } = new DisplaySettings().AntiAliasing;

    /// <summary>Our programs draw every frame they can (or hold <paramref name="limit"/>), with the smoothing asked for.</summary>
    public void ApplyDisplay(Platform.Engine.Engine engine, int limit = 0)
    {
        var display = DisplaySettings.Of(engine);
        display.FrameLimit = limit;
        display.AntiAliasing = AntiAliasing;
    }

    /// <summary>The options a child program is started with, besides its mode and the path file.</summary>
    public IEnumerable<string> Forwarded()
    {
        yield return "--frames";
        yield return Frames.ToString(CultureInfo.InvariantCulture);
        yield return "--warmup";
        yield return Warmup.ToString(CultureInfo.InvariantCulture);
        yield return "--grow";
        yield return Grow.ToString(CultureInfo.InvariantCulture);
        yield return "--limit";
        yield return Limit.ToString(CultureInfo.InvariantCulture);
        yield return "--aa";
        yield return AntiAliasing == AntiAliasing.Multisample ? "msaa" : "edge";
        if (Shadow is { } shadow)
        {
            yield return "--shadow";
            yield return shadow.ToString(CultureInfo.InvariantCulture);
        }
        if (Cell is { } cell)
        {
            yield return "--cell";
            yield return cell.ToString(CultureInfo.InvariantCulture);
        }
        if (Shots is { } shots)
        {
            yield return "--shots";
            yield return shots;
        }
    }

    public static BenchOptions Parse(string[] args)
    {
        var o = new BenchOptions();
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            o = args[i] switch
            {
                "--rounds" => o with { Rounds = Number(value) },
                "--frames" => o with { Frames = Number(value) },
                "--warmup" => o with { Warmup = Number(value) },
                "--only" => o with { StandIn = value == "stand-in", City = value == "city" },
                "--mode" => o with { Mode = value },
                "--path" => o with { PathFile = value },
                "--aa" => o with { AntiAliasing = value == "msaa" ? AntiAliasing.Multisample : AntiAliasing.EdgeFilter },
                "--grow" => o with { Grow = int.Parse(value, CultureInfo.InvariantCulture) },
                "--limit" => o with { Limit = int.Parse(value, CultureInfo.InvariantCulture) },
                "--shadow" => o with { Shadow = Number(value) },
                "--cell" => o with { Cell = float.Parse(value, CultureInfo.InvariantCulture) },
                "--shots" => o with { Shots = Path.GetFullPath(value) },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        return o;
    }

    private static int Number(string s) => Math.Max(1, int.Parse(s, CultureInfo.InvariantCulture));
}
