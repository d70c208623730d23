/*
 * Builds a release for each platform from a tiny publish folder, packs it and reads the archive
 * back to check what a player would receive. The steps run in a fixed order: FakePublish writes
 * the input, ReleaseLayout.Build arranges it, Archives.Pack compresses it, and Unpack turns a zip
 * or tar.gz into one dictionary that the assertions share. The theory covers what the platforms
 * have in common, and the facts cover the Linux desktop files, the macOS bundle and a refused
 * publish. All of it happens in a temporary folder that is deleted after each test.
 */
using System.Buffers.Binary;
using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;
using CityFare.Platform.Rendering;

namespace CityFare.Release.Tests;

/// <summary>The layout and archive of each platform, built from a small stand-in for a publish folder.</summary>
public sealed class ReleaseArchiveTests : IDisposable
{
    private const string Version = "9.8.7";
    /// <summary>
    /// xUnit creates a new instance for each test case, so cases never share this folder.
    /// </summary>
    private readonly string _work = Directory.CreateTempSubdirectory("release-tests-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    private string FakePublish(ReleaseTarget target, bool withSettings = true)
    {
        var folder = Path.Combine(_work, "publish-" + target.RuntimeIdentifier);
        Directory.CreateDirectory(Path.Combine(folder, "Licenses"));
        // The executable needs real header fields because the Windows layout changes its
        // subsystem; the other files only have to be present and can hold any text.
        File.WriteAllBytes(Path.Combine(folder, ReleaseTarget.PublishedExecutable + target.ExecutableSuffix), ConsoleAppHost());
        File.WriteAllText(Path.Combine(folder, "CityFare.App.dll"), "game");
        File.WriteAllText(Path.Combine(folder, "Licenses", "LICENSE-DejaVu.txt"), "licence");
        if (withSettings)
        {
            File.WriteAllText(Path.Combine(folder, "appsettings.json"), "{}");
        }
        return folder;
    }

    /// <summary>The headers of a Windows console program, as far as the subsystem field: MZ, the PE offset, "PE\0\0", subsystem 3.</summary>
    private static byte[] ConsoleAppHost()
    {
        // 0x40 bytes of DOS header, 24 for the PE signature and file header, and 96 of the
        // optional header: 184 in all, enough to include the subsystem field at offset 156.
        var bytes = new byte[0x40 + 24 + 96];
        bytes[0] = (byte)'M';
        bytes[1] = (byte)'Z';
        // Offset 0x3C is where a reader looks up the position of the PE signature, so it must
        // match the place the signature is written to below.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(0x3C), 0x40);
        "PE\0\0"u8.CopyTo(bytes.AsSpan(0x40));
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(0x40 + 24 + 68), 3);
        return bytes;
    }

    /// <summary>Every file of the archive: name, Unix mode (zip: none) and bytes.</summary>
    private static Dictionary<string, (UnixFileMode Mode, byte[] Bytes)> Unpack(string archive)
    {
        var files = new Dictionary<string, (UnixFileMode, byte[])>(StringComparer.Ordinal);
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(archive);
            // Drops folder entries, which are empty and end in a slash, but keeps files that
            // happen to be empty.
            foreach (var entry in zip.Entries.Where(e => e.Length > 0 || !e.FullName.EndsWith('/')))
            {
                using var stream = entry.Open();
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                // Keys use forward slashes, so the same lookups work for both archive kinds. The
                // mode stays 0, which is why the theory skips the permission check for Windows.
                files[entry.FullName.Replace('\\', '/')] = (default, copy.ToArray());
            }
            return files;
        }
        // Disposing the reader also closes the streams beneath it, which must happen before
        // Dispose can delete the folder on systems that lock open files.
        using var tar = new TarReader(new GZipStream(File.OpenRead(archive), CompressionMode.Decompress));
        while (tar.GetNextEntry() is { } entry)
        {
            if (entry.EntryType == TarEntryType.RegularFile)
            {
                using var copy = new MemoryStream();
                // The data has to be copied now, because moving to the next entry advances the
                // compressed stream past it.
                entry.DataStream!.CopyTo(copy);
                files[entry.Name] = (entry.Mode, copy.ToArray());
            }
        }
        return files;
    }

    [Theory]
    [InlineData("linux-x64", "CityFare-9.8.7-linux-x64/", "CityFare")]
    [InlineData("win-x64", "CityFare-9.8.7-win-x64/", "CityFare.exe")]
    [InlineData("osx-arm64", "CityFare-9.8.7-osx-arm64/", "CityFare.app/Contents/MacOS/CityFare")]
    public void Each_archive_holds_the_game_its_settings_the_licence_and_a_filled_in_readme(string rid, string top, string executable)
    {
        var target = ReleaseTarget.Find(rid)!;
        var folder = ReleaseLayout.Build(target, Version, FakePublish(target), Path.Combine(_work, "layout"));
        var files = Unpack(Archives.Pack(target, folder, Path.Combine(_work, "out")));

        // GetDirectoryName may return backslashes on Windows, while archive names use forward
        // slashes. For osx-arm64 this gives CityFare-9.8.7-osx-arm64/CityFare.app/Contents/MacOS/.
        var gameFolder = Path.GetDirectoryName(top + executable)!.Replace('\\', '/') + "/";
        var host = files[top + executable].Bytes;
        var subsystem = BinaryPrimitives.ReadUInt16LittleEndian(host.AsSpan(0x40 + 24 + 68));
        // Windows gets a graphical program (no console window); elsewhere the app host is as published.
        Assert.Equal(target.Family == DesktopFamily.Windows ? 2 : 3, subsystem);
        // The subsystem is changed in place, so the program must neither grow nor shrink.
        Assert.Equal(host.Length, ConsoleAppHost().Length);
        // The executable must be renamed, not copied, so its published name may not remain beside
        // the new one.
        Assert.False(files.ContainsKey(gameFolder + ReleaseTarget.PublishedExecutable + target.ExecutableSuffix));
        Assert.Contains(gameFolder + "appsettings.json", files.Keys);
        Assert.Contains(gameFolder + "Licenses/LICENSE-DejaVu.txt", files.Keys);
        var readme = System.Text.Encoding.UTF8.GetString(files[top + "README.txt"].Bytes);
        Assert.Contains("CityFare 9.8.7", readme, StringComparison.Ordinal);
        Assert.Contains("--reset-progress", readme, StringComparison.Ordinal);
        // A remaining double brace would mean that a placeholder in the readme template was not
        // filled in.
        Assert.DoesNotContain("{{", readme, StringComparison.Ordinal);
        if (target.Family != DesktopFamily.Windows)
        {
            // Runnable for everyone, and nothing else is.
            var runnable = files.Where(f => f.Value.Mode.HasFlag(UnixFileMode.OtherExecute)).Select(f => f.Key).Order(StringComparer.Ordinal);
            // The order matters because the found names are sorted ordinally, where the capital C
            // comes before the small i.
            string[] expected = target.Family == DesktopFamily.Linux ? [top + "CityFare", top + "install-desktop-entry.sh"] : [top + executable];
            Assert.Equal(expected, runnable);
        }
    }

    [Fact]
    public void The_linux_archive_carries_a_desktop_entry_and_a_drawn_icon()
    {
        var target = ReleaseTarget.Find("linux-x64")!;
        var files = Unpack(Archives.Pack(target, ReleaseLayout.Build(target, Version, FakePublish(target), _work), Path.Combine(_work, "out")));

        var entry = System.Text.Encoding.UTF8.GetString(files["CityFare-9.8.7-linux-x64/cityfare.desktop"].Bytes);
        Assert.StartsWith("[Desktop Entry]\n", entry, StringComparison.Ordinal);
        Assert.Contains("\nExec=CityFare\n", entry, StringComparison.Ordinal);
        Assert.Contains("\nIcon=cityfare\n", entry, StringComparison.Ordinal);
        Assert.True(ImageDecoder.TryDecode(files["CityFare-9.8.7-linux-x64/cityfare.png"].Bytes, out var width, out var height, out var icon, out var error), error);
        Assert.Equal((256, 256), (width, height));
        // Pixels take four bytes with alpha last, so index 3 is the alpha of the top left pixel.
        Assert.Equal(0, icon[3]); // the rounded corner is see-through
        // The alpha of the pixel at column 128, row 128, index 131,587: the middle of the icon
        // must be opaque.
        Assert.Equal(255, icon[(128 * 256 + 128) * 4 + 3]);
    }

    [Fact]
    public void The_macos_bundle_names_its_executable_and_carries_an_icon_set_of_pngs()
    {
        var target = ReleaseTarget.Find("osx-x64")!;
        var files = Unpack(Archives.Pack(target, ReleaseLayout.Build(target, Version, FakePublish(target), _work), Path.Combine(_work, "out")));
        const string Contents = "CityFare-9.8.7-osx-x64/CityFare.app/Contents/";

        var plist = XDocument.Parse(System.Text.Encoding.UTF8.GetString(files[Contents + "Info.plist"].Bytes));
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        // In a plist dict each key element is followed by its value as a sibling, so the value
        // sits one position after the key.
        string Value(string key) => keys[keys.FindIndex(e => e.Name == "key" && e.Value == key) + 1].Value;
        Assert.Equal("CityFare", Value("CFBundleExecutable"));
        Assert.Contains(Contents + "MacOS/" + Value("CFBundleExecutable"), files.Keys);
        Assert.Equal(Version, Value("CFBundleShortVersionString"));
        Assert.Contains(Contents + "Resources/" + Value("CFBundleIconFile"), files.Keys);
        // The licences must also lie beside the bundle, where they can be found without opening
        // the app.
        Assert.Contains("CityFare-9.8.7-osx-x64/Licenses/LICENSE-DejaVu.txt", files.Keys);

        var icns = files[Contents + "Resources/CityFare.icns"].Bytes;
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // The big-endian length in the header counts the whole file, including the eight header
        // bytes.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var sizes = new List<(string, int)>();
        // Entries start after the eight-byte header. Each has a four-byte type and a length that
        // includes its own eight bytes, so an entry at 8 with length 108 holds its image in bytes
        // 16 to 115 and the next begins at 116.
        for (var at = 8; at < icns.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.True(ImageDecoder.TryDecode(icns.AsSpan((at + 8)..(at + length)), out var width, out var height, out _, out var error), error);
            Assert.Equal(width, height);
            sizes.Add((System.Text.Encoding.ASCII.GetString(icns, at, 4), width));
            at += length;
        }
        // Compares types, pixel widths and order together, so a missing, extra or moved entry
        // fails.
        Assert.Equal(IconFiles.IcnsEntries, sizes);
    }

    [Fact]
    public void A_publish_without_its_settings_file_is_refused()
    {
        var target = ReleaseTarget.Find("linux-x64")!;
        // The message must name the missing file, so that whoever runs the release can see what
        // the publish lacks.
        var error = Assert.Throws<InvalidOperationException>(() => ReleaseLayout.Build(target, Version, FakePublish(target, withSettings: false), _work));
        Assert.Contains("appsettings.json", error.Message, StringComparison.Ordinal);
    }
}
