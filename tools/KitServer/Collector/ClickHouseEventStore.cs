using System.Text;
using System.Text.Json;

namespace CityFare.KitServer.Collector;

/// <summary>
/// Events into ClickHouse, one row each (JSONEachRow). A batch sent again is inserted again: the table's
/// ReplacingMergeTree folds the copies by event id as parts merge, and the report counts distinct event ids, so
/// nothing counts twice before that.
/// </summary>
internal sealed class ClickHouseEventStore(ClickHouseTable table) : IEventStore
{
    // One client for the process, as HttpClient is meant to be used: it pools the connections to ClickHouse.
    private static readonly HttpClient Http = new(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromSeconds(60) };

    public async Task<int?> StoreAsync(string app, IReadOnlyList<CollectedEvent> events, CancellationToken cancellation)
    {
        var rows = new StringBuilder();
        using var buffer = new MemoryStream();
        foreach (var e in events)
        {
            buffer.SetLength(0);
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteString("app", e.App);
                json.WriteString("day", e.Day);
                json.WriteString("time", ClickHouseTable.DateTimeText(e.Time));
                json.WriteString("install", e.Install.ToString("D"));
                json.WriteString("session", e.Session);
                json.WriteString("event_id", e.EventId.ToString("D"));
                json.WriteString("name", e.Name);
                json.WriteString("service", e.Service);
                json.WriteString("version", e.Version);
                json.WriteString("platform", e.Platform);
                json.WriteNumber("dropped", e.Dropped ?? 0);
                json.WriteEndObject();
            }
            rows.Append(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length)).Append('\n');
        }
        await table.InsertAsync(Http, rows.ToString(), cancellation).ConfigureAwait(false);
        return null;
    }
}
