using System.Text;
using System.Text.Json;
using System.Threading.Channels;

namespace CityFare.KitServer.Collector;

/// <summary>
/// Events into ClickHouse, one row each (JSONEachRow). Batches that arrive while an insert is running are sent
/// together in the next one, and each request is answered only once the insert holding its rows is done, so a 200
/// still means stored; ClickHouse makes one part per insert, and fewer, larger inserts are what it takes quickly.
/// A batch sent again is inserted again: the table's ReplacingMergeTree folds the copies by event id as parts
/// merge, and the report counts distinct event ids, so nothing counts twice before that.
/// </summary>
internal sealed class ClickHouseEventStore : IEventStore
{
    // One client for the process, as HttpClient is meant to be used: it pools the connections to ClickHouse.
    private static readonly HttpClient Http = new(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromSeconds(60) };

    /// <summary>Rows sent in one insert at most, about a few megabytes.</summary>
    private const int MaxRowsPerInsert = 20_000;

    private readonly ClickHouseTable _table;
    private readonly Channel<Pending> _pending = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });

    public ClickHouseEventStore(ClickHouseTable table)
    {
        _table = table;
        _ = Task.Run(InsertLoopAsync);
    }

    private sealed record Pending(string Rows, int Count, TaskCompletionSource Done);

    public async Task<int?> StoreAsync(string app, IReadOnlyList<CollectedEvent> events, CancellationToken cancellation)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await _pending.Writer.WriteAsync(new Pending(Rows(events), events.Count, done), cancellation).ConfigureAwait(false);
        await done.Task.WaitAsync(cancellation).ConfigureAwait(false);
        return null;
    }

    private async Task InsertLoopAsync()
    {
        var group = new List<Pending>();
        var rows = new StringBuilder();
        while (await _pending.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            group.Clear();
            rows.Clear();
            var count = 0;
            while (count < MaxRowsPerInsert && _pending.Reader.TryRead(out var next))
            {
                group.Add(next);
                rows.Append(next.Rows);
                count += next.Count;
            }
            try
            {
                await _table.InsertAsync(Http, rows.ToString(), CancellationToken.None).ConfigureAwait(false);
                group.ForEach(p => p.Done.TrySetResult());
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
            {
                group.ForEach(p => p.Done.TrySetException(ex));
            }
        }
    }

    private static string Rows(IReadOnlyList<CollectedEvent> events)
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
        return rows.ToString();
    }
}
