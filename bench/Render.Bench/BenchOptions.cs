using System.Diagnostics;
using System.Globalization;
using CityFare.Platform.Rendering;

namespace CityFare.Render.Bench;

/// <summary>A command line the bench cannot run: what is wrong, in one line.</summary>
internal sealed class UsageException(string message) : Exception(message);

/// <summary>
/// The command line (see <see cref="Usage"/>) for a whole run; a child program gets <c>--mode NAME</c> and
/// the file the level scene's views go through, and the rest as given.
/// </summary>
internal sealed record BenchOptions
{
    public const string Usage = """
        usage: Render.Bench [options]
          --rounds N            rounds of every program, each in a fresh process (3); the order turns each round
          --frames N            measured frames per program (600)
          --warmup N            warm-up frames before them (60)
          --only stand-in|city  only the stand-in programs (with the game's start) or only the level programs
          --size WxH            window size of every program (1280x720)
          --grow ROWS           adds ours-city-grown: the city with ROWS more rows of town blocks
          --limit FPS           adds ours-city-limited: ours-city held to FPS
          --cell METRES         chunk cell of our static scenery (the game's own)
          --shadow SIZE         side of our shadow map (the scene's own)
          --aa edge|msaa        our smoothing: the edge filter (the game's default) or 4x multisampling
          --shots FOLDER        every level program saves pictures at the same frames, compared with bare-city's
          --mode NAME           runs one program in this process (ours, bare-flat, bare-lit, game, ours-city,
                                ours-city-grown, ours-city-limited, bare-city, peer, switch, menu-rate;
                                diff: the pixel check of the pictures already in --shots FOLDER)
          --path FILE           the level views a child program records or replays
          --help                this text
        """;

    /// <summary>The programs <c>--mode</c> runs.</summary>
    public static readonly string[] Modes =
        ["ours", "bare-flat", "bare-lit", "game", "ours-city", "ours-city-grown", "ours-city-limited", "bare-city", "peer", "switch", "menu-rate", "diff"];

    public int Rounds { get; init; } = 3;

    public int Frames { get; init; } = 600;

    public int Warmup { get; init; } = 60;

    public bool StandIn { get; init; } = true;

    public bool City { get; init; } = true;

    public string? Mode { get; init; }

    public string? PathFile { get; init; }

    /// <summary>Window size of every program.</summary>
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Rows of town blocks added to the city of the "ours-city-grown" program run in each round beside "ours-city" (three add half the blocks again); 0 runs no such program.</summary>
    public int Grow { get; init; }

    /// <summary>Frame limit of the "ours-city-limited" program run in each round beside "ours-city"; 0 runs no such program.</summary>
    public int Limit { get; init; }

    /// <summary>Chunk cell of the static scenery in metres, or null for the game's own.</summary>
    public float? Cell { get; init; }

    /// <summary>Side of our programs' shadow map, or null for the scene's own.</summary>
    public int? Shadow { get; init; }

    /// <summary>Where the level programs save screenshots of fixed moments (they move the game on by a fixed 1/30 s a frame, so every run shows the same views).</summary>
    public string? Shots { get; init; }

    /// <summary>Smoothing of our programs: the game's default edge filter, or 4× multisampling.</summary>
    public AntiAliasing AntiAliasing { get; init; } = new DisplaySettings().AntiAliasing;

    /// <summary>Whether the command line asked for the usage text.</summary>
    public bool Help { get; init; }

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
        yield return "--size";
        yield return string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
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

    /// <summary>Reads <paramref name="args"/>; a flag it does not know, a missing or malformed value throws <see cref="UsageException"/>.</summary>
    public static BenchOptions Parse(string[] args)
    {
        var o = new BenchOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var flag = args[i];
            if (flag is "--help" or "-h")
            {
                return o with { Help = true };
            }
            if (!Takes(flag))
            {
                throw new UsageException($"unknown option '{flag}'");
            }
            if (i + 1 >= args.Length)
            {
                throw new UsageException($"{flag} needs a value");
            }
            var value = args[++i];
            o = flag switch
            {
                "--rounds" => o with { Rounds = Count(flag, value, 1) },
                "--frames" => o with { Frames = Count(flag, value, 1) },
                "--warmup" => o with { Warmup = Count(flag, value, 0) },
                "--only" => value is "stand-in" or "city"
                    ? o with { StandIn = value == "stand-in", City = value == "city" }
                    : throw new UsageException($"--only takes stand-in or city, not '{value}'"),
                "--mode" => Modes.Contains(value) ? o with { Mode = value } : throw new UsageException($"unknown mode '{value}'"),
                "--path" => o with { PathFile = value },
                "--size" => Size(o, value),
                "--aa" => value is "edge" or "msaa"
                    ? o with { AntiAliasing = value == "msaa" ? AntiAliasing.Multisample : AntiAliasing.EdgeFilter }
                    : throw new UsageException($"--aa takes edge or msaa, not '{value}'"),
                "--grow" => o with { Grow = Count(flag, value, 0) },
                "--limit" => o with { Limit = Count(flag, value, 0) },
                "--shadow" => o with { Shadow = Count(flag, value, 1) },
                "--cell" => o with { Cell = Metres(flag, value) },
                "--shots" => o with { Shots = Path.GetFullPath(value) },
                _ => throw new UnreachableException(flag),
            };
        }
        return o;
    }

    private static bool Takes(string flag) => flag is "--rounds" or "--frames" or "--warmup" or "--only" or "--mode" or "--path"
        or "--size" or "--aa" or "--grow" or "--limit" or "--shadow" or "--cell" or "--shots";

    private static BenchOptions Size(BenchOptions o, string value)
    {
        var parts = value.Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w >= 320
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h >= 240
            ? o with { Width = w, Height = h }
            : throw new UsageException($"--size takes WIDTHxHEIGHT of at least 320x240, not '{value}'");
    }

    private static int Count(string flag, string value, int least) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= least
            ? n
            : throw new UsageException($"{flag} takes a whole number of at least {least}, not '{value}'");

    private static float Metres(string flag, string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0
            ? m
            : throw new UsageException($"{flag} takes a length in metres, not '{value}'");
}
