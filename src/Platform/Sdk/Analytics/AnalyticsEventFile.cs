using System.Text.Json;
using CityFare.Platform.Diagnostics;
using CityFare.Platform.Storage;

namespace CityFare.Platform.Sdk.Analytics;

/// <summary>
/// The event file of one desktop analytics service: "analytics/&lt;service&gt;.jsonl" in the data
/// folder, one JSON object per line (time, session id, service, name). Each event is appended and
/// the file closed at once, so a crash loses at most the event being written. A file past
/// <see cref="RotateBytes"/> is moved to "&lt;service&gt;.1.jsonl" (replacing the older one) and
/// a new one begun. The first failure to write is logged once and switches the file off.
/// </summary>
public sealed class AnalyticsEventFile
{
    public const string FolderName = "analytics";

    public const long RotateBytes = 10L * 1024 * 1024;

    private readonly PlatformLog _log;
    private bool _failed;

    public AnalyticsEventFile(string dataFolder, string service, PlatformLog log)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        Service = service;
        FolderPath = Path.Combine(dataFolder, FolderName);
        FilePath = Path.Combine(FolderPath, service + ".jsonl");
        RotatedPath = Path.Combine(FolderPath, service + ".1.jsonl");
    }

    public string Service { get; }

    /// <summary>Tells this run's events apart from earlier runs' in the same file.</summary>
    public string SessionId { get; } = Guid.NewGuid().ToString("N");

    public string FolderPath { get; }

    public string FilePath { get; }

    public string RotatedPath { get; }

    public void Append(string eventName)
    {
        if (_failed)
        {
            return;
        }
        try
        {
            DataFolder.Ensure(FolderPath);
            byte[] line = Line(eventName);
            RotateIfFull(line.Length);
            var options = DataFolder.PrivateWrite();
            options.Mode = FileMode.Append;
            using var file = new FileStream(FilePath, options);
            file.Write(line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _failed = true;
            _log.Error($"Analytics: {Service} events are not recorded this session, {FilePath} cannot be written: {ex.Message}");
        }
    }

    private void RotateIfFull(int incoming)
    {
        var existing = new FileInfo(FilePath);
        if (existing.Exists && existing.Length + incoming > RotateBytes)
        {
            File.Move(FilePath, RotatedPath, overwrite: true);
        }
    }

    private byte[] Line(string eventName)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTimeOffset.UtcNow);
            json.WriteString("session", SessionId);
            json.WriteString("service", Service);
            json.WriteString("name", eventName);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
