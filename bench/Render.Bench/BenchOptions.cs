using System.Globalization;

namespace CityFare.Render.Bench;

/// <summary>
/// Command line: <c>[--rounds N] [--frames N] [--warmup N] [--only stand-in|city]</c> for a whole
/// run; a child program gets <c>--mode NAME</c> and the file the level scene's views go through.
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
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        return o;
    }

    private static int Number(string s) => Math.Max(1, int.Parse(s, CultureInfo.InvariantCulture));
}
