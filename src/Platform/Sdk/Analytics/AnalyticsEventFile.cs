using System.Text.Json;
using CityFare.Platform.Diagnostics;
using CityFare.Platform.Storage;

namespace CityFare.Platform.Sdk.Analytics;

/// <summary>
/// The event file of one desktop analytics service: "analytics/&lt;service&gt;.jsonl" in the data
/// folder, one JSON object per line: time, session id, service and name, then the event's own id (a
/// time-ordered UUID version 7) and the run's <see cref="AnalyticsEnvelope"/> (install, app, version,
/// platform). Each event is appended in
/// one write and the file closed at once, so a crash loses at most the event being written. A
/// process killed inside that write can leave its first part behind (the system may stop a write
/// short at a page boundary): the next append cuts such an unfinished last line off first, so it
/// never runs into the event written after it. A file past
/// <see cref="RotateBytes"/> is moved to "&lt;service&gt;.1.jsonl" (replacing the older one) and
/// a new one begun. The first failure to write is logged once and switches the file off.
/// </summary>
public sealed class AnalyticsEventFile
{
    public const string FolderName = "analytics";

    public const long RotateBytes = 10L * 1024 * 1024;

    private readonly PlatformLog _log;
    private readonly long _rotateBytes;
    private readonly OutboxGates? _gates;
    private bool _failed;

    public AnalyticsEventFile(string dataFolder, string service, PlatformLog log, AnalyticsEnvelope envelope, bool isOutbox = false, long rotateBytes = RotateBytes)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(envelope);
        _log = log;
        Service = service;
        Envelope = envelope;
        IsOutbox = isOutbox;
        _rotateBytes = rotateBytes;
        FolderPath = Path.Combine(dataFolder, FolderName);
        FilePath = Path.Combine(FolderPath, service + ".jsonl");
        RotatedPath = Path.Combine(FolderPath, service + ".1.jsonl");
        _gates = isOutbox ? OutboxGates.For(FolderPath) : null;
    }

    public string Service { get; }

    public AnalyticsEnvelope Envelope { get; }

    /// <summary>
    /// Whether the uploader sends this file's events. Its two generations are then the outbox, capped at twice
    /// the rotation size: a rotation that replaces events not yet sent counts them as dropped in the <see cref="OutboxState"/>.
    /// </summary>
    public bool IsOutbox { get; }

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
            if (_gates is null)
            {
                Write(line);
            }
            else
            {
                lock (_gates.Files)
                {
                    Write(line);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _failed = true;
            _log.Error($"Analytics: {Service} events are not recorded this session, {FilePath} cannot be written: {ex.Message}");
        }
    }

    private void Write(byte[] line)
    {
        RotateIfFull(line.Length);
        using var file = new FileStream(FilePath, AppendOptions);
        var end = WholeLinesLength(file);
        if (end < file.Length)
        {
            file.SetLength(end);
        }
        RandomAccess.Write(file.SafeFileHandle, line, end);
    }

    /// <summary>
    /// Opened for reading too, to find an unfinished last line; no buffer, as each line goes down in one
    /// write; locked against other writers while the end is checked and the line written.
    /// </summary>
    private static FileStreamOptions AppendOptions
    {
        get
        {
            var options = DataFolder.PrivateWrite();
            options.Mode = FileMode.OpenOrCreate;
            options.Access = FileAccess.ReadWrite;
            options.BufferSize = 0;
            return options;
        }
    }

    /// <summary>The length of the file up to and including its last line break: all of it unless a crash cut its last write short.</summary>
    internal static long WholeLinesLength(FileStream file)
    {
        var handle = file.SafeFileHandle;
        var length = file.Length;
        Span<byte> chunk = stackalloc byte[512];
        if (length == 0 || (RandomAccess.Read(handle, chunk[..1], length - 1) == 1 && chunk[0] == (byte)'\n'))
        {
            return length;
        }
        for (var end = length; end > 0;)
        {
            var start = Math.Max(0, end - chunk.Length);
            var read = chunk[..RandomAccess.Read(handle, chunk[..(int)(end - start)], start)];
            var lineBreak = read.LastIndexOf((byte)'\n');
            if (lineBreak >= 0)
            {
                return start + lineBreak + 1;
            }
            end = start;
        }
        return 0;
    }

    private void RotateIfFull(int incoming)
    {
        var existing = new FileInfo(FilePath);
        if (!existing.Exists || existing.Length + incoming <= _rotateBytes)
        {
            return;
        }
        if (_gates is null)
        {
            File.Move(FilePath, RotatedPath, overwrite: true);
            return;
        }
        lock (_gates.State)
        {
            var state = OutboxState.Read(FolderPath);
            var unsent = UnsentInRotated(state);
            File.Move(FilePath, RotatedPath, overwrite: true);
            if (unsent > 0)
            {
                (state with { Dropped = state.Dropped + unsent }).Write(FolderPath);
            }
        }
    }

    /// <summary>The events of the rotated file that the collector does not have yet: those past the upload cursor, or all when it points elsewhere.</summary>
    private long UnsentInRotated(OutboxState state)
    {
        var rotatedKey = OutboxFiles.KeyOf(RotatedPath);
        if (rotatedKey is null)
        {
            return 0;
        }
        if (state.FileKey == rotatedKey)
        {
            return OutboxFiles.CountLines(RotatedPath, state.Offset);
        }
        return state.FileKey is not null && state.FileKey == OutboxFiles.KeyOf(FilePath) ? 0 : OutboxFiles.CountLines(RotatedPath, 0);
    }

    private byte[] Line(string eventName) => Line(eventName, SessionId, null);

    /// <summary>
    /// One event line of this file's service and envelope, with a new event id; <paramref name="dropped"/> makes it the
    /// uploader's note of events the outbox cap removed.
    /// </summary>
    internal byte[] Line(string eventName, string session, long? dropped)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTimeOffset.UtcNow);
            json.WriteString("session", session);
            json.WriteString("service", Service);
            json.WriteString("name", eventName);
            json.WriteString("event_id", EventIds.Next().ToString("D"));
            json.WriteString("install", Envelope.Install);
            json.WriteString("app", Envelope.App);
            json.WriteString("version", Envelope.Version);
            json.WriteString("platform", Envelope.Platform);
            if (dropped is { } count)
            {
                json.WriteNumber("dropped", count);
            }
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
