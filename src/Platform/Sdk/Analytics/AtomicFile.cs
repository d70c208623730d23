using CityFare.Platform.Storage;

namespace CityFare.Platform.Sdk.Analytics;

/// <summary>
/// Replaces a small file whole: the text goes to a temporary file beside it, flushed to disk, which is then
/// renamed over the old one, so a crash leaves the old or the new text and never half of either.
/// </summary>
internal static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var folder = Path.GetDirectoryName(path)!;
        DataFolder.Ensure(folder);
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, DataFolder.PrivateWrite()))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
