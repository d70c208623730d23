using System.Text.Json;

namespace CityFare.KitTool.Report;

/// <summary>The events read from the analytics files of one or more data folders, and what could not be read.</summary>
internal sealed record AnalyticsFiles(IReadOnlyList<string> Files, IReadOnlyList<AnalyticsEvent> Events, int UnreadableLines)
{
    /// <summary>The services' folder inside a data folder.</summary>
    public const string FolderName = "analytics";

    /// <summary>
    /// Reads "&lt;service&gt;.jsonl" and its rotated "&lt;service&gt;.1.jsonl" from each folder (a data folder
    /// holding "analytics/", or the analytics folder itself). A line that is not an event object with
    /// a time, a session and a name is counted, not read. Events come out in time order.
    /// </summary>
    public static AnalyticsFiles Read(IEnumerable<string> folders, string service)
    {
        var files = new List<string>();
        var events = new List<AnalyticsEvent>();
        var unreadable = 0;
        foreach (var folder in folders)
        {
            var dir = Directory.Exists(Path.Combine(folder, FolderName)) ? Path.Combine(folder, FolderName) : folder;
            foreach (var name in new[] { service + ".1.jsonl", service + ".jsonl" })
            {
                var path = Path.Combine(dir, name);
                if (!File.Exists(path))
                {
                    continue;
                }
                files.Add(path);
                foreach (var line in File.ReadLines(path))
                {
                    if (line.Length == 0)
                    {
                        continue;
                    }
                    if (Parse(line, service) is { } e)
                    {
                        events.Add(e);
                    }
                    else
                    {
                        unreadable++;
                    }
                }
            }
        }
        return new AnalyticsFiles(files, [.. events.OrderBy(e => e.Time)], unreadable);
    }

    private static AnalyticsEvent? Parse(string line, string service)
    {
        try
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.String || !time.TryGetDateTimeOffset(out var at)
                || !root.TryGetProperty("session", out var session) || session.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String)
            {
                return null;
            }
            var from = root.TryGetProperty("service", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : service;
            return new AnalyticsEvent(at, session.GetString()!, from, name.GetString()!);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
