using System.Security.Cryptography;
using System.Text.Json;

namespace CityFare.Platform.Sdk.Analytics;

/// <summary>One file of the outbox: where it is, the key its first line gives it, and how far its whole lines go.</summary>
public sealed record OutboxFile(string Path, string Key, long WholeLength);

/// <summary>The lines read for one batch, the byte they end at, and the lines passed over as unsendable.</summary>
public sealed record OutboxLines(IReadOnlyList<byte[]> Lines, long End, int Unsendable);

/// <summary>
/// The event files as the uploader's outbox: the rotated file (older) then the current one. A file is known by
/// its first line, which holds a unique event id, so it keeps its key when a rotation renames it.
/// </summary>
public static class OutboxFiles
{
    /// <summary>The longest line a collector takes; longer ones are passed over here.</summary>
    public const int MaxLineBytes = 4 * 1024;

    private const int KeyBytes = 64 * 1024;

    /// <summary>The outbox files that hold at least one whole line, oldest first.</summary>
    public static List<OutboxFile> List(AnalyticsEventFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var files = new List<OutboxFile>(2);
        foreach (var path in new[] { file.RotatedPath, file.FilePath })
        {
            try
            {
                using var stream = OpenRead(path);
                var whole = AnalyticsEventFile.WholeLinesLength(stream);
                if (whole > 0)
                {
                    files.Add(new OutboxFile(path, KeyOf(stream), whole));
                }
            }
            catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
            {
                // Not written yet, or rotated away between the listing and the open.
            }
        }
        return files;
    }

    /// <summary>The key of the file at <paramref name="path"/>, null when it is missing or empty.</summary>
    public static string? KeyOf(string path)
    {
        try
        {
            using var stream = OpenRead(path);
            return stream.Length == 0 ? null : KeyOf(stream);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The number of whole lines from <paramref name="from"/> to the end of the file.</summary>
    public static long CountLines(string path, long from)
    {
        using var stream = OpenRead(path);
        stream.Position = Math.Min(from, stream.Length);
        var buffer = new byte[64 * 1024];
        long lines = 0;
        for (int read; (read = stream.Read(buffer)) > 0;)
        {
            lines += buffer.AsSpan(0, read).Count((byte)'\n');
        }
        return lines;
    }

    /// <summary>
    /// The bytes of whole lines from <paramref name="start"/>: exactly to <paramref name="end"/> when it is given (a
    /// batch sent again), else at most <paramref name="maxBytes"/>, or one whole line when the first is longer.
    /// Called with the folder's <see cref="OutboxGates.Files"/> held; only the reading happens under it.
    /// </summary>
    public static byte[] ReadWholeLines(OutboxFile file, long start, int maxBytes, long? end = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        using var stream = OpenRead(file.Path);
        var stop = Math.Min(end ?? long.MaxValue, AnalyticsEventFile.WholeLinesLength(stream));
        var wanted = (int)Math.Max(0, Math.Min(stop - start, end is null ? maxBytes : int.MaxValue));
        var bytes = new byte[wanted];
        var read = RandomAccess.Read(stream.SafeFileHandle, bytes, start);
        var whole = bytes.AsSpan(0, read).LastIndexOf((byte)'\n') + 1;
        if (whole == 0 && start < stop)
        {
            // A first line longer than a batch: it is taken whole, to be passed over as unsendable.
            var longLine = new MemoryStream();
            var chunk = new byte[64 * 1024];
            for (var at = start; at < stop;)
            {
                var n = RandomAccess.Read(stream.SafeFileHandle, chunk.AsSpan(0, (int)Math.Min(chunk.Length, stop - at)), at);
                var lineBreak = chunk.AsSpan(0, n).IndexOf((byte)'\n');
                longLine.Write(chunk, 0, lineBreak >= 0 ? lineBreak + 1 : n);
                if (lineBreak >= 0 || n == 0)
                {
                    break;
                }
                at += n;
            }
            return longLine.ToArray();
        }
        return bytes.AsSpan(0, whole).ToArray();
    }

    /// <summary>
    /// The batch in <paramref name="wholeLines"/> (read from <paramref name="start"/>): up to
    /// <paramref name="maxLines"/> sendable lines, or all of them when <paramref name="all"/>. A line that is too
    /// long or holds no event id is passed over and counted.
    /// </summary>
    public static OutboxLines Lines(byte[] wholeLines, long start, int maxLines, bool all)
    {
        ArgumentNullException.ThrowIfNull(wholeLines);
        var lines = new List<byte[]>();
        var unsendable = 0;
        var at = 0;
        while (at < wholeLines.Length && (all || lines.Count < maxLines))
        {
            var length = wholeLines.AsSpan(at).IndexOf((byte)'\n');
            var line = wholeLines.AsSpan(at, length);
            if (IsSendable(line))
            {
                lines.Add(line.ToArray());
            }
            else
            {
                unsendable++;
            }
            at += length + 1;
        }
        return new OutboxLines(lines, start + at, unsendable);
    }

    private static bool IsSendable(ReadOnlySpan<byte> line)
    {
        if (line.Length == 0 || line.Length > MaxLineBytes)
        {
            return false;
        }
        try
        {
            using var json = JsonDocument.Parse(line.ToArray());
            return json.RootElement.ValueKind == JsonValueKind.Object
                && json.RootElement.TryGetProperty("event_id", out var id) && id.ValueKind == JsonValueKind.String;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static FileStream OpenRead(string path) =>
        new(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);

    private static string KeyOf(FileStream stream)
    {
        Span<byte> head = stackalloc byte[4096];
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        for (long at = 0; at < Math.Min(stream.Length, KeyBytes);)
        {
            var read = RandomAccess.Read(stream.SafeFileHandle, head, at);
            if (read == 0)
            {
                break;
            }
            var lineBreak = head[..read].IndexOf((byte)'\n');
            hash.AppendData(head[..(lineBreak >= 0 ? lineBreak : read)]);
            if (lineBreak >= 0)
            {
                break;
            }
            at += read;
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..32];
    }
}
