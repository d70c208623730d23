using System.Formats.Tar;
using System.IO.Compression;

namespace CityFare.Release;

/// <summary>Packs a laid-out release folder into the archive its platform opens.</summary>
internal static class Archives
{
    private const UnixFileMode Plain = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private const UnixFileMode Runnable = Plain | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    /// <summary>Writes the archive of <paramref name="folder"/> (the folder itself is the archive's top entry) into <paramref name="outputFolder"/>.</summary>
    public static string Pack(ReleaseTarget target, string folder, string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        var path = Path.Combine(outputFolder, Path.GetFileName(folder) + target.ArchiveExtension);
        File.Delete(path);
        if (target.ArchiveExtension == ".zip")
        {
            ZipFile.CreateFromDirectory(folder, path, CompressionLevel.SmallestSize, includeBaseDirectory: true);
        }
        else
        {
            WriteTarGz(target, folder, path);
        }
        return path;
    }

    /// <summary>
    /// A tar.gz whose modes are set here rather than taken from the disk: the game and the scripts are
    /// runnable, everything else is plain, whatever the machine that packs it did to the files.
    /// </summary>
    private static void WriteTarGz(ReleaseTarget target, string folder, string path)
    {
        var parent = Path.GetDirectoryName(folder)!;
        using var file = File.Create(path);
        using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax, leaveOpen: false);
        var entries = Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Prepend(folder)
            .Select(p => Path.GetRelativePath(parent, p).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        foreach (var name in entries)
        {
            var full = Path.Combine(parent, name);
            var stamp = File.GetLastWriteTimeUtc(full);
            if (Directory.Exists(full))
            {
                tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, name + "/") { Mode = Runnable, ModificationTime = stamp });
                continue;
            }
            using var data = File.OpenRead(full);
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, name)
            {
                Mode = ReleaseLayout.IsExecutable(target, name) ? Runnable : Plain,
                ModificationTime = stamp,
                DataStream = data,
            });
        }
    }
}
