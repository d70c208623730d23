using CityFare.Platform.Diagnostics;
using CityFare.Platform.Storage;

namespace CityFare.Level.Bench;

/// <summary>Bytes allocated by a save of the stored preferences, as a delivery makes one: the first, and each one after.</summary>
internal static class PreferenceSaves
{
    public static int Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cityfare-prefs-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The launcher makes the data folder before the engine opens the store, so a save in play finds it.
            DataFolder.Ensure(folder);
            var prefs = new StoredPreferences(folder, new PlatformLog());
            for (var k = 0; k < 40; k++)
            {
                prefs.SetInt("LEVEL_TIME_" + k, k * 37);
            }
            var bytes = new long[20];
            for (var i = 0; i < bytes.Length; i++)
            {
                prefs.SetInt("CASH", 350 + (i * 25));
                var before = GC.GetAllocatedBytesForCurrentThread();
                prefs.Flush();
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            var later = bytes.Skip(1).ToArray();
            Console.WriteLine($"RESULT preferences save, {prefs.Snapshot().Count} keys, {new FileInfo(prefs.FilePath).Length} bytes on disk: first save {bytes[0]} bytes allocated, each later one {later.Min()}–{later.Max()} bytes ({later.Length} saves)");
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
