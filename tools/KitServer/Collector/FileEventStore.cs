using System.Security.Cryptography;
using System.Text;

namespace CityFare.KitServer.Collector;

/// <summary>
/// The embedded store: "RkCollector/&lt;app&gt;/&lt;yyyy-MM-dd&gt;/&lt;key&gt;.jsonl" under the data folder, one file per
/// batch and day, holding the lines as they were sent. The file is named by the batch's event ids, so a batch
/// sent again (after a kill, a lost answer, or through a second collector) lands on the same name and is kept
/// once; it is written to a temporary name and renamed, so a reader never sees half of it.
/// </summary>
internal sealed class FileEventStore(string dataDirectory) : IEventStore
{
    public string Root { get; } = Path.Combine(dataDirectory, CollectorOptions.FolderName);

    public async Task<int?> StoreAsync(string app, IReadOnlyList<CollectedEvent> events, CancellationToken cancellation)
    {
        var stored = 0;
        foreach (var day in events.GroupBy(e => e.Day, StringComparer.Ordinal))
        {
            var folder = Path.Combine(Root, app, day.Key);
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, Key(day) + ".jsonl");
            if (File.Exists(path))
            {
                continue;
            }
            var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 64 * 1024, useAsync: true);
            await using (stream.ConfigureAwait(false))
            {
                foreach (var e in day)
                {
                    await stream.WriteAsync(e.Line, cancellation).ConfigureAwait(false);
                    stream.WriteByte((byte)'\n');
                }
            }
            File.Move(temp, path, overwrite: true);
            stored += day.Count();
        }
        return stored;
    }

    /// <summary>The batch's name: a hash of its event ids in order, the same for the same batch from any collector.</summary>
    private static string Key(IEnumerable<CollectedEvent> day)
    {
        var ids = new StringBuilder();
        foreach (var id in day.Select(e => e.EventId).Order())
        {
            ids.Append(id.ToString("N"));
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(ids.ToString())))[..32];
    }
}
