using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CityFare.Platform.Sdk.Analytics;

/// <summary>
/// How far the uploader has come through the outbox, kept in "analytics/upload-state.json" and replaced whole
/// (<see cref="AtomicFile"/>) after every acknowledged batch:
/// <list type="bullet">
/// <item><see cref="FileKey"/> and <see cref="Offset"/>: the file (named by its first line, so a rotation does not
/// lose it) and the byte up to which the collector has the events;</item>
/// <item><see cref="InFlight"/>: the batch being sent, written before it is sent, so a batch cut off by a kill is
/// sent again exactly as it was, with its event ids;</item>
/// <item><see cref="Dropped"/>: events the outbox cap removed before they were sent; <see cref="DropNote"/>
/// carries the count with the next batch.</item>
/// </list>
/// Writer and uploader change it under the folder's <see cref="OutboxGates.State"/>.
/// </summary>
public sealed record OutboxState
{
    public const string FileName = "upload-state.json";

    public string? FileKey { get; init; }

    public long Offset { get; init; }

    public long Dropped { get; init; }

    public OutboxBatchRange? InFlight { get; init; }

    /// <summary>The line that reports <see cref="Dropped"/> events, fixed (with its event id) until the collector has it.</summary>
    public string? DropNote { get; init; }

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>The kept state; a missing file is a fresh outbox, and an unreadable one starts again from the oldest event (sending twice, never losing).</summary>
    public static OutboxState Read(string folder)
    {
        try
        {
            var path = PathIn(folder);
            return File.Exists(path) ? JsonSerializer.Deserialize(File.ReadAllBytes(path), OutboxStateJson.Default.OutboxState) ?? new() : new();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            return new();
        }
    }

    public void Write(string folder) => AtomicFile.Write(PathIn(folder), JsonSerializer.SerializeToUtf8Bytes(this, OutboxStateJson.Default.OutboxState));
}

/// <summary>
/// The two locks of an analytics folder in this process. <see cref="Files"/> is held by the writer while it opens
/// and writes an outbox file, and by the uploader while it lists and reads them: an open file is locked against
/// the other on some systems, and the writer must never find its file taken. <see cref="State"/> guards the
/// <see cref="OutboxState"/>; whoever holds both took <see cref="Files"/> first.
/// </summary>
public sealed class OutboxGates
{
    private static readonly ConcurrentDictionary<string, OutboxGates> Folders = new(StringComparer.Ordinal);

    public Lock Files { get; } = new();

    public Lock State { get; } = new();

    public static OutboxGates For(string folder) => Folders.GetOrAdd(Path.GetFullPath(folder), _ => new OutboxGates());
}

/// <summary>A batch of lines of one outbox file, by byte range, with the drop note it carries.</summary>
public sealed record OutboxBatchRange(string FileKey, long Start, long End, string? DropNote);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(OutboxState))]
internal sealed partial class OutboxStateJson : JsonSerializerContext;
