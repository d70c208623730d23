using System.Globalization;
using System.Text.Json;

namespace CityFare.Support.Analytics;

/// <summary>
/// A made-up population of players as the game's analytics would record it: installs arriving over the days,
/// each coming back less often as the days pass until it churns, playing a few sessions a day, climbing the levels
/// and replaying them once all are done (failing, continuing by video, watching ads, seeing and clicking cross
/// promotion). <paramref name="loyalty"/> sets how likely an install is to come back on a day (0.45 a light
/// population; 0.95 one that plays most days, about 500 events an install over 30 days). Seeded, so the same arguments give the same lines.
/// Each install's lines come out in time order, in the envelope the game writes.
/// </summary>
public sealed class GeneratedPopulation(int installs, int days, double loyalty = 0.45, int seed = 7, string app = "com.cityfare.taxi")
{
    public static readonly DateTimeOffset FirstDay = new(2026, 12, 1, 0, 0, 0, TimeSpan.Zero);

    private static readonly string[] Platforms = ["linux-x64", "win-x64", "win-x64", "osx-arm64", "osx-x64"];
    private static readonly string[] Promoted = ["com.cityfare.bus", "com.cityfare.boat", "com.cityfare.train"];

    public string App { get; } = app;

    /// <summary>Every install's event lines (JSON, no line break), install by install.</summary>
    public IEnumerable<(string Install, List<string> Lines)> Installs()
    {
        var random = new Random(seed);
        for (var i = 0; i < installs; i++)
        {
            var install = new Guid(random.NextInt64().ToString("x16", CultureInfo.InvariantCulture) + random.NextInt64().ToString("x16", CultureInfo.InvariantCulture)).ToString("D");
            yield return (install, Lines(install, random));
        }
    }

    private List<string> Lines(string install, Random random)
    {
        var lines = new List<string>();
        var platform = Platforms[random.Next(Platforms.Length)];
        var firstDay = random.Next(days);
        var level = 1;
        var ids = 0L;
        for (var day = firstDay; day < days; day++)
        {
            var sinceFirst = day - firstDay;
            if (sinceFirst > 0 && random.NextDouble() > loyalty * Math.Pow(0.97, sinceFirst))
            {
                if (random.NextDouble() < 0.3 * (1 - loyalty))
                {
                    break;
                }
                continue;
            }
            var version = day < days * 2 / 3 ? "1.0.0" : "1.1.0";
            var at = FirstDay.AddDays(day).AddSeconds(random.Next(20 * 3600));
            for (var s = random.Next(1, 6); s > 0; s--)
            {
                var session = random.NextInt64().ToString("x16", CultureInfo.InvariantCulture);
                void Add(string name)
                {
                    at = at.AddSeconds(random.Next(5, 40));
                    lines.Add(Line(at, session, name, install, version, platform, ids++, random));
                }
                Add("game_start");
                Add("GameLaunch-" + App);
                Add("play-btn-click");
                Add("gamemode-1-selected");
                for (var plays = random.Next(1, 6); plays > 0; plays--)
                {
                    if (level > 10)
                    {
                        // Every level done: replays of one of them.
                        level = random.Next(1, 11);
                    }
                    Add("level-" + (level - 1).ToString(CultureInfo.InvariantCulture) + "-play");
                    if (random.NextDouble() < 0.5)
                    {
                        Add("showAdmobInterstitial");
                    }
                    if (random.NextDouble() < 0.8 - 0.05 * level)
                    {
                        Add("level-" + level.ToString(CultureInfo.InvariantCulture) + "-complete");
                        level++;
                        if (random.NextDouble() < 0.2)
                        {
                            var promoted = Promoted[random.Next(Promoted.Length)];
                            Add("cp_inter_Impr_" + promoted);
                            if (random.NextDouble() < 0.1)
                            {
                                Add("cp_inter_clk_" + promoted);
                            }
                        }
                    }
                    else
                    {
                        // The game shows the failed level's interstitial, then records the failure.
                        Add(random.NextDouble() < 0.5 ? "ShowUnityInterstitial" : "showAdmobInterstitial");
                        Add("level-" + level.ToString(CultureInfo.InvariantCulture) + "-failed");
                        if (random.NextDouble() < 0.3)
                        {
                            Add("showAdmobRewardedAds");
                        }
                    }
                }
                if (random.NextDouble() < 0.1)
                {
                    Add("shop-open");
                    Add("showAdmobRewardedAds");
                    Add("watch-video-EarnCoins");
                }
                Add("OnApplicationQuit");
                at = at.AddMinutes(random.Next(10, 180));
            }
        }
        return lines;
    }

    private string Line(DateTimeOffset at, string session, string name, string install, string version, string platform, long n, Random random)
    {
        // A version 7 layout: the time in its first 48 bits keeps one install's ids in time order.
        var id = string.Create(CultureInfo.InvariantCulture,
            $"{at.ToUnixTimeMilliseconds():x12}{0x7000 | (int)(n & 0xFFF):x4}{0x8000 | random.Next(0x4000):x4}{random.NextInt64(1L << 48):x12}");
        return JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["time"] = at.ToString("yyyy-MM-ddTHH:mm:ss.fffzzz", CultureInfo.InvariantCulture),
            ["session"] = session,
            ["service"] = "engine",
            ["name"] = name,
            ["event_id"] = Guid.ParseExact(id, "N").ToString("D"),
            ["install"] = install,
            ["app"] = App,
            ["version"] = version,
            ["platform"] = platform,
        });
    }
}
