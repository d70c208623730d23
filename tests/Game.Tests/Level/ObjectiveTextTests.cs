using System.Numerics;
using System.Text.RegularExpressions;
using CityFare.Game.LevelContent;
using CityFare.Game.Navigation;
using CityFare.Game.Roads;
using CityFare.Platform.Hosting;
using CityFare.Platform.UI;

namespace CityFare.Game.Tests.Level;

/// <summary>The objectives' words against the city: compass directions as the map and the 3D view show them, and the light of day.</summary>
public sealed partial class ObjectiveTextTests : IDisposable
{
    /// <summary>Half a block from the middle of the city: nearer than this to the middle is neither north nor south (east nor west).</summary>
    private const float Middle = 25f;

    private readonly HeadlessHost _host = new();
    private readonly RoadNetwork _net;

    public ObjectiveTextTests() => _net = _host.Engine.CreateObject("Roads").AddComponent<RoadNetwork>();

    public void Dispose() => _host.Dispose();

    [GeneratedRegex(@"\b(from|to|in|at) the (far )?((north|south)(-(east|west))?|east|west)\b", RegexOptions.IgnoreCase)]
    private static partial Regex Phrase();

    [GeneratedRegex(@"north|south|east|west", RegexOptions.IgnoreCase)]
    private static partial Regex AnyCompassWord();

    /// <summary>
    /// East is where the map and the view put it: the corner map draws north up and −X on its right,
    /// and a driver facing north (+Z) has −X on the right.
    /// </summary>
    [Fact]
    public void East_is_minus_X_on_the_map_and_in_the_view()
    {
        var map = _host.Engine.CreateObject("Map").AddComponent<CornerMap>(m => m.Network = _net);
        map.roads = _host.Engine.CreateObject("Roads picture").AddComponent<UiRect>(r => r.SizeDelta = new Vector2(200f, 200f));

        Assert.True(map.ToMap(East(1f)).X > map.ToMap(Vector3.Zero).X, "east is not on the map's right");
        Assert.True(map.ToMap(new Vector3(0f, 0f, 100f)).Y > 0f, "north is not up on the map");
        Assert.Equal(Vector3.Normalize(East(1f)), RoadNetwork.RightOf(Vector3.UnitZ));
    }

    public static TheoryData<int> Modes => [LevelCatalog.TaxiMode, LevelCatalog.RushMode];

    /// <summary>
    /// Every compass word of an objective stands in "from the …" (where the level starts) or "to / in /
    /// at the …" (where its taxi stand is), and is true of that place.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void The_compass_words_of_every_objective_agree_with_where_the_level_starts_and_ends(int mode)
    {
        foreach (var (plan, i) in LevelCatalog.ForMode(mode).Select((p, i) => (p, i + 1)))
        {
            var phrases = Phrase().Matches(plan.Brief);
            var words = AnyCompassWord().Count(plan.Brief);
            var inPhrases = phrases.Sum(p => AnyCompassWord().Count(p.Value));
            Assert.True(words == inPhrases, $"level {i}: a compass word outside a 'from the' or 'to the' phrase: {plan.Brief}");
            Assert.True(phrases.Count > 0, $"level {i} does not say where it goes: {plan.Brief}");
            foreach (Match phrase in phrases)
            {
                var start = phrase.Groups[1].Value.Equals("from", StringComparison.OrdinalIgnoreCase);
                var place = start ? plan.Start.Position(_net) : plan.Destination.Position(_net);
                var said = phrase.Groups[3].Value.ToLowerInvariant();
                Assert.True(True(said, place), $"level {i}: '{phrase.Value}' but the {(start ? "start" : "stand")} is at {place} ({Describe(place)})");
            }
        }
    }

    [Fact]
    public void No_objective_speaks_of_night_in_the_daylight_city()
    {
        foreach (var plan in LevelCatalog.Taxi.Concat(LevelCatalog.Rush))
        {
            Assert.DoesNotContain("night", plan.Brief, StringComparison.OrdinalIgnoreCase);
        }
    }

    private static Vector3 East(float metres) => new(-metres, 0f, 0f);

    private static bool True(string said, Vector3 p) => said.Split('-').All(word => word switch
    {
        "north" => p.Z > Middle,
        "south" => p.Z < -Middle,
        "east" => p.X < -Middle,
        "west" => p.X > Middle,
        _ => false,
    });

    private static string Describe(Vector3 p) =>
        string.Join("-", new[] { p.Z > Middle ? "north" : p.Z < -Middle ? "south" : "", p.X < -Middle ? "east" : p.X > Middle ? "west" : "" }.Where(w => w.Length > 0)) is { Length: > 0 } d ? d : "the middle";
}
