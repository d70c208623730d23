using System.Collections.Concurrent;

namespace CityFare.KitServer.Http;

/// <summary>
/// The data folder's files as the server answers them: only regular files whose real path, every link
/// followed, lies inside the folder; each read once and kept while its size and last write time stay the
/// same, so an edit still applies at the next request while a busy server does not read and copy every
/// file again for every request.
/// </summary>
internal sealed class CachedFiles(string dataDirectory)
{
    /// <summary>Larger files are read on every request rather than held.</summary>
    public const long MaxCachedLength = 1024 * 1024;

    /// <summary>
    /// File times move in ticks of the kernel's coarse clock, so two writes of the same length within one
    /// tick look alike. A file is held only once its last write is older than this: any later write then
    /// carries a newer time.
    /// </summary>
    public static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(1);

    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    private sealed record Entry(DateTime WriteTimeUtc, long Length, byte[] Bytes);

    /// <summary>The data folder itself, every link on its way followed.</summary>
    public string Root { get; } = RealPath.Of(dataDirectory) ?? throw new ArgumentException($"The data folder {dataDirectory} is a loop of links.", nameof(dataDirectory));

    /// <summary>
    /// The file's bytes, null when it is missing, not a regular file, or leads out of the data folder;
    /// the array is shared and must not be changed.
    /// </summary>
    /// <exception cref="IOException">The file cannot be read or is too large.</exception>
    public byte[]? Read(string path)
    {
        if (RealPath.Of(path) is not { } real || !RealPath.IsInside(real, Root))
        {
            return null;
        }
        var info = new FileInfo(real);
        if (!info.Exists)
        {
            _entries.TryRemove(real, out _);
            return null;
        }

        var (writeTime, length) = (info.LastWriteTimeUtc, info.Length);
        if (_entries.TryGetValue(real, out var held) && held.WriteTimeUtc == writeTime && held.Length == length)
        {
            return held.Bytes;
        }

        if (RegularFile.ReadAll(real) is not { } bytes)
        {
            return null;
        }

        info.Refresh();
        // Kept only when the file has settled and did not change while it was read; otherwise the next request reads again.
        if (bytes.Length <= MaxCachedLength && DateTime.UtcNow - writeTime > SettleTime
            && info.Exists && info.LastWriteTimeUtc == writeTime && info.Length == bytes.Length)
        {
            _entries[real] = new Entry(writeTime, bytes.Length, bytes);
        }

        return bytes;
    }
}
