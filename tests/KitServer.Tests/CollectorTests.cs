using System.Net;
using System.Text.Json.Nodes;
using CityFare.KitServer.Collector;
using CityFare.Platform.Sdk.Analytics;

namespace CityFare.KitServer.Tests;

/// <summary>The analytics collector: what it takes, what it refuses and why, and where it keeps what it takes.</summary>
public sealed class CollectorTests : ServerTestBase
{
    private const string CollectorAddress = "RkCollector/" + GameApp;

    private static readonly string Install = Guid.NewGuid().ToString("D");

    /// <summary>An event line as the game writes it, with <paramref name="change"/> applied to its members.</summary>
    private static string Line(string name = "level-1-play", string? day = null, Action<JsonObject>? change = null)
    {
        var line = new JsonObject
        {
            ["time"] = (day ?? "2027-01-04") + "T10:00:00.000+00:00",
            ["session"] = "3f2a",
            ["service"] = "engine",
            ["name"] = name,
            ["event_id"] = Guid.CreateVersion7().ToString("D"),
            ["install"] = Install,
            ["app"] = GameApp,
            ["version"] = "1.0.0",
            ["platform"] = "linux-x64",
        };
        change?.Invoke(line);
        return line.ToJsonString();
    }

    private static ByteArrayContent Gzip(string body) => JsonLinesBody.Content(JsonLinesBody.Gzip(body.Split('\n')));

    private async Task<(HttpStatusCode Status, string Text)> PostAsync(RunningKitServer server, HttpContent content, string address = CollectorAddress)
    {
        using var response = await Client.PostAsync(server.BaseUrl + address, content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private string StoreFolder => Data.PathOf(Path.Combine(CollectorOptions.FolderName, GameApp));

    private List<string> StoredLines() =>
        Directory.Exists(StoreFolder)
            ? [.. Directory.GetFiles(StoreFolder, "*.jsonl", SearchOption.AllDirectories).Order(StringComparer.Ordinal).SelectMany(File.ReadAllLines)]
            : [];

    [Fact]
    public async Task A_batch_is_stored_whole_in_the_day_partitions_of_its_events()
    {
        var server = await StartAsync();
        string[] lines = [Line("GameLaunch-" + GameApp, "2027-01-03"), Line("level-1-play"), Line("level-1-complete")];

        var (status, text) = await PostAsync(server, Gzip(string.Join("\n", lines) + "\n"));

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("Taken 3 events, 3 new", text);
        Assert.Equal(["2027-01-03", "2027-01-04"], Directory.GetDirectories(StoreFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(lines.Order(StringComparer.Ordinal), StoredLines().Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task A_batch_sent_twice_through_two_collectors_on_one_store_is_kept_once()
    {
        var first = await StartAsync();
        var second = await StartAsync();
        var repeated = Line("level-2-failed");
        var body = string.Join("\n", Line(), repeated, repeated, Line("level-2-play"));

        var once = await PostAsync(first, Gzip(body));
        var again = await PostAsync(second, Gzip(body));

        Assert.Equal((HttpStatusCode.OK, "Taken 3 events, 3 new"), once);
        Assert.Equal((HttpStatusCode.OK, "Taken 3 events, 0 new"), again);
        Assert.Equal(3, StoredLines().Count);
        Assert.Empty(Directory.GetFiles(StoreFolder, "*.tmp", SearchOption.AllDirectories));
    }

    public static TheoryData<string, string> BadLines => new()
    {
        { "not json {", "Line 2 is not JSON" },
        { "[1, 2]", "Line 2 is not a JSON object" },
        { Line(change: l => l.Remove("event_id")), "Line 2 needs \"event_id\" as a text" },
        { Line(change: l => l["event_id"] = "12345"), "Line 2 needs \"event_id\" as a UUID" },
        { Line(change: l => l["install"] = 7), "Line 2 needs \"install\" as a text" },
        { Line(change: l => l["time"] = "yesterday"), "Line 2 needs \"time\" as a date and time" },
        { Line(change: l => l["name"] = ""), "Line 2 needs \"name\" as a text of 1 to 256 printable characters" },
        { Line(change: l => l["dropped"] = -3), "Line 2 needs \"dropped\" as a whole number of 0 or more" },
        { Line(change: l => l["email"] = "someone@example.com"), "Line 2 has the unknown member \"email\"" },
        { Line(change: l => l["app"] = "com.other.game"), "Line 2 is for app \"com.other.game\", not \"com.cityfare.taxi\"" },
        { Line(name: new string('x', 250), change: l => l["session"] = new string('s', 4000)), "Line 2 is over 4096 bytes" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public async Task A_bad_line_refuses_the_whole_batch_with_its_number_and_fault(string bad, string expected)
    {
        var server = await StartAsync();

        var (status, text) = await PostAsync(server, Gzip(Line() + "\n" + bad + "\n" + Line()));

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(expected + "; nothing was stored", text);
        Assert.Empty(StoredLines());
    }

    [Fact]
    public async Task Oversized_bodies_unknown_apps_and_plain_bodies_are_refused_and_nothing_is_stored()
    {
        var server = await StartAsync();
        // Over 1 MiB once decoded, far less compressed.
        var big = string.Join("\n", Enumerable.Repeat(Line(), (1024 * 1024 / Line().Length) + 10));
        var random = new byte[1024 * 1024 + 1];
        Random.Shared.NextBytes(random);
        var hugeCompressed = new ByteArrayContent(random);
        hugeCompressed.Headers.ContentEncoding.Add("gzip");

        var cases = new (HttpContent Body, string Address, HttpStatusCode Status, string Text)[]
        {
            (Gzip(big), CollectorAddress, HttpStatusCode.RequestEntityTooLarge, "The decoded body is over 1048576 bytes"),
            (hugeCompressed, CollectorAddress, HttpStatusCode.RequestEntityTooLarge, "The compressed body is over 1048576 bytes"),
            (Gzip(Line()), "RkCollector/com.unknown.game", HttpStatusCode.NotFound, "Unknown app: no analytics document for \"com.unknown.game\""),
            (Gzip(Line()), "RkCollector/bad%20name", HttpStatusCode.NotFound, "Unknown app: the address does not end with a package name"),
            (new StringContent(Line()), CollectorAddress, HttpStatusCode.UnsupportedMediaType, "The body must be gzip-compressed JSON lines (Content-Encoding: gzip)"),
            (Gzip(""), CollectorAddress, HttpStatusCode.BadRequest, "The body holds no event"),
        };
        foreach (var (body, address, expectedStatus, expectedText) in cases)
        {
            Assert.Equal((expectedStatus, expectedText), await PostAsync(server, body, address));
        }
        var notGzip = new ByteArrayContent("plain text"u8.ToArray());
        notGzip.Headers.ContentEncoding.Add("gzip");
        Assert.Equal((HttpStatusCode.BadRequest, "The body is not valid gzip"), await PostAsync(server, notGzip));
        Assert.False(Directory.Exists(Data.PathOf(CollectorOptions.FolderName)));
    }

    [Fact]
    public async Task An_install_or_an_app_over_its_limit_is_refused_until_its_window_passes()
    {
        var time = new ManualTime();
        var server = await StartAsync(new KitServerOptions
        {
            DataDirectory = Data.DataDirectory,
            Collector = new CollectorOptions { EventsPerInstall = 3, EventsPerApp = 5, Time = time },
        });
        var other = Guid.NewGuid().ToString("D");

        var first = await PostAsync(server, Gzip(Line() + "\n" + Line()));
        var overInstall = await PostAsync(server, Gzip(Line() + "\n" + Line()));
        var otherInstall = await PostAsync(server, Gzip(string.Join("\n", Enumerable.Range(0, 3).Select(_ => Line(change: l => l["install"] = other)))));
        var overApp = await PostAsync(server, Gzip(Line(change: l => l["install"] = Guid.NewGuid().ToString("D"))));
        time.Advance(TimeSpan.FromHours(1));
        var later = await PostAsync(server, Gzip(Line() + "\n" + Line()));

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal((HttpStatusCode.TooManyRequests, $"Refused: install:{Install} is over 3 events in 01:00:00"), overInstall);
        Assert.Equal(HttpStatusCode.OK, otherInstall.Status);
        Assert.Equal((HttpStatusCode.TooManyRequests, $"Refused: app {GameApp} is over 5 events in 00:01:00"), overApp);
        Assert.Equal(HttpStatusCode.OK, later.Status);
        Assert.Equal(7, StoredLines().Count);
    }

    /// <summary>Time that moves only when told, for the limits' windows.</summary>
    private sealed class ManualTime : TimeProvider
    {
        private long _ticks;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => Interlocked.Read(ref _ticks);

        public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
    }
}
