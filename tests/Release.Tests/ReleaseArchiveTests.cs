/*
 * Tests the release pipeline from publish folder to finished archive without running a real
 * publish. FakePublish writes a small publish folder plus the packages its deps.json names, Layout
 * passes both to ReleaseLayout.Build, Archives.Pack turns the result into an archive, and Unpack
 * reads that back into a dictionary the tests inspect. Two tests stop earlier and expect the
 * layout step to throw, and one compares the repository's Windows icon with the drawn one instead.
 * What the tests write goes under _work, a temporary folder that belongs to one test case and is
 * deleted in Dispose.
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
    /// <summary>
    /// Differs from the versions inside the fake deps.json, so a 9.8.7 in a result can only come
    /// from this argument. The expected paths below repeat it as text and must change with it.
    /// </summary>
    private const string Version = "9.8.7";
    private readonly string _work = Directory.CreateTempSubdirectory("release-tests-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    /// <summary>
    /// Filled by FakePackage as id/version folders, and handed to ReleaseLayout.Build as the place
    /// to look up licences.
    /// </summary>
    private string Packages => Path.Combine(_work, "packages");

    /// <summary>
    /// A stand-in for a publish folder: the game, its settings and font licence, a package's library and a runtime
    /// library named in its deps.json (each package in a packages folder of its own), the files a debugger
    /// reads, and <paramref name="stray"/>, a library that no package ships.
    /// </summary>
    private string FakePublish(ReleaseTarget target, bool withSettings = true, string? stray = null)
    {
        var folder = Path.Combine(_work, "publish-" + target.RuntimeIdentifier);
        Directory.CreateDirectory(Path.Combine(folder, "Licenses"));
        var host = Path.Combine(folder, ReleaseTarget.PublishedExecutable + target.ExecutableSuffix);
        // The macOS layout re-signs its executable, so it needs a host with real Mach-O structure;
        // plain text is enough for the other platforms.
        if (target.Family == DesktopFamily.MacOS)
        {
            File.WriteAllBytes(host, SignedMachO());
        }
        else
        {
            File.WriteAllText(host, "app host");
        }
        File.WriteAllText(Path.Combine(folder, "CityFare.App.dll"), "game");
        // Present only to be left out: the notices test asserts that no .xml file reaches an
        // archive.
        File.WriteAllText(Path.Combine(folder, "CityFare.App.xml"), "<doc/>");
        // Written with bare line feeds, so CRLF in the Windows archive shows that the text was
        // converted on the way.
        File.WriteAllText(Path.Combine(folder, "Licenses", "LICENSE-DejaVu.txt"), "licence\nsecond line\n");
        // The first two must reach the archive and the next three must not. A stray name is in
        // neither deps.json nor a package, which is what makes the layout refuse it; null adds no
        // file.
        foreach (var name in new[] { "Tiny.Json.dll", "libtinyrt.so", "createdump", "libmscordbi.so", "libmscordaccore.so", stray })
        {
            if (name is not null)
            {
                File.WriteAllText(Path.Combine(folder, name), "library");
            }
        }
        if (withSettings)
        {
            File.WriteAllText(Path.Combine(folder, "appsettings.json"), "{}");
        }
        // Links published files to packages. The notices must match lib/net10.0/Tiny.Json.dll to
        // the file Tiny.Json.dll by its last segment, and runtimepack.Tiny.Runtime to the package
        // folder tiny.runtime. The two mscord libraries are not listed here, yet the layout must
        // drop them rather than stop on them as it does on a stray library.
        File.WriteAllText(Path.Combine(folder, "CityFare.App.deps.json"), $$"""
            {
              "targets": {
                ".NETCoreApp,Version=v10.0": {},
                ".NETCoreApp,Version=v10.0/{{target.RuntimeIdentifier}}": {
                  "CityFare.App/1.0.0": { "runtime": { "CityFare.App.dll": {} } },
                  "Tiny.Json/2.1.0": { "runtime": { "lib/net10.0/Tiny.Json.dll": {} } },
                  "runtimepack.Tiny.Runtime/10.0.1": { "native": { "libtinyrt.so": {}, "createdump": {} } }
                }
              },
              "libraries": {
                "CityFare.App/1.0.0": { "type": "project" },
                "Tiny.Json/2.1.0": { "type": "package" },
                "runtimepack.Tiny.Runtime/10.0.1": { "type": "runtimepack" }
              }
            }
            """);
        // The two packages cover both ways a nuspec states its licence: an expression, for which
        // the notices must supply the licence text themselves, and a file, whose text is read from
        // the package together with its third-party notices.
        FakePackage("tiny.json", "2.1.0", """<license type="expression">MIT</license><copyright>Copyright (c) Tiny Json authors</copyright>""");
        FakePackage("tiny.runtime", "10.0.1", """<license type="file">LICENSE.TXT</license>""", ("LICENSE.TXT", "Tiny runtime licence"), ("THIRD-PARTY-NOTICES.TXT", "zlib inside the runtime"));
        return folder;
    }

    /// <summary>
    /// A stand-in for the SDK's macOS app host: a 64-bit Mach-O header, a __LINKEDIT segment and a signature command,
    /// 9000 bytes of code, then an ad-hoc signature of the SDK's shape (a version 2.4 code directory named "apphost").
    /// </summary>
    private static byte[] SignedMachO()
    {
        // Two full pages of 4096 bytes and a part page of 808, so page hashing meets a short last
        // page.
        const int CodeLimit = 9000;
        // The 128 extra bytes hold the old signature, which follows the code directly.
        var file = new byte[CodeLimit + 128];
        BinaryPrimitives.WriteUInt32LittleEndian(file, 0xFEEDFACF);
        // The number of load commands: the segment at offset 32 and the signature command at 104,
        // which is 32 plus the segment's 72 bytes.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(16), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(32), 0x19);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(36), 72);
        "__LINKEDIT"u8.CopyTo(file.AsSpan(40));
        // File offset and size of __LINKEDIT. 9128 - 8192 = 936 bytes, so the segment runs to the
        // end of the file and takes in the signature, as the signing test also demands of the new
        // one.
        BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(72), 8192);
        BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(80), (ulong)(file.Length - 8192));
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(104), 0x1D);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(108), 16);
        // Where the signature starts and how long it is. The signing test reads the new values
        // from these same offsets, 112 and 116.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(112), CodeLimit);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(116), 128);
        // Starts after the last load command, which ends at 120. The cast keeps the low byte, so i
        // = 120 gives 840, stored as 72.
        for (var i = 120; i < CodeLimit; i++)
        {
            file[i] = (byte)(i * 7);
        }
        // From here on numbers are big-endian, as code signatures are, while the header above is
        // little-endian.
        var blob = file.AsSpan(CodeLimit);
        BinaryPrimitives.WriteUInt32BigEndian(blob, MacSignature.SuperBlobMagic);
        BinaryPrimitives.WriteUInt32BigEndian(blob[4..], 128);
        BinaryPrimitives.WriteUInt32BigEndian(blob[8..], 1);
        // The single index entry occupies bytes 12 to 19; its type stays 0, a code directory, and
        // its offset of 20 places that directory straight after the index.
        BinaryPrimitives.WriteUInt32BigEndian(blob[16..], 20);
        var cd = blob[20..];
        BinaryPrimitives.WriteUInt32BigEndian(cd, MacSignature.CodeDirectoryMagic);
        BinaryPrimitives.WriteUInt32BigEndian(cd[8..], 0x20400);
        // This value and the next must survive re-signing: the signing test expects 8192 and 1 at
        // the same offsets of the new code directory.
        BinaryPrimitives.WriteUInt64BigEndian(cd[72..], 8192);
        BinaryPrimitives.WriteUInt64BigEndian(cd[80..], 1);
        return file;
    }

    /// <summary>
    /// The metadata is pasted into the nuspec as raw XML, so callers must pass well-formed
    /// elements. The id is also the folder name and is given in lower case.
    /// </summary>
    private void FakePackage(string id, string version, string metadata, params (string Name, string Text)[] files)
    {
        var folder = Directory.CreateDirectory(Path.Combine(Packages, id, version)).FullName;
        File.WriteAllText(Path.Combine(folder, id + ".nuspec"), $"""
            <?xml version="1.0" encoding="utf-8"?>
            <package xmlns="http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd"><metadata><id>{id}</id><version>{version}</version><authors>{id} authors</authors>{metadata}</metadata></package>
            """);
        foreach (var (name, text) in files)
        {
            File.WriteAllText(Path.Combine(folder, name), text);
        }
    }

    /// <summary>
    /// FakePublish runs first as an argument, so the packages folder is filled by the time Build
    /// reads it.
    /// </summary>
    private string Layout(ReleaseTarget target, string? stray = null) =>
        ReleaseLayout.Build(target, Version, FakePublish(target, stray: stray), Path.Combine(_work, "layout"), Packages);

    /// <summary>Every file of the archive: name, Unix mode (zip: none) and bytes.</summary>
    private static Dictionary<string, (UnixFileMode Mode, byte[] Bytes)> Unpack(string archive)
    {
        var files = new Dictionary<string, (UnixFileMode, byte[])>(StringComparer.Ordinal);
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(archive);
            // Skips folder entries, which are empty and end in a slash, but keeps a file that
            // happens to be empty.
            foreach (var entry in zip.Entries.Where(e => e.Length > 0 || !e.FullName.EndsWith('/')))
            {
                using var stream = entry.Open();
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                // Keys use forward slashes whatever the archive holds, so the tests can look up
                // one form of path.
                files[entry.FullName.Replace('\\', '/')] = (default, copy.ToArray());
            }
            return files;
        }
        // Disposing the reader also closes the gzip and file streams beneath it; an open archive
        // could keep Dispose from deleting _work on Windows.
        using var tar = new TarReader(new GZipStream(File.OpenRead(archive), CompressionMode.Decompress));
        while (tar.GetNextEntry() is { } entry)
        {
            if (entry.EntryType == TarEntryType.RegularFile)
            {
                // The bytes are copied before moving on, because the gzip stream beneath cannot be
                // rewound to an earlier entry.
                using var copy = new MemoryStream();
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
        var files = Unpack(Archives.Pack(target, Layout(target), Path.Combine(_work, "out")));

        // The folder the executable lies in, for example
        // CityFare-9.8.7-osx-arm64/CityFare.app/Contents/MacOS/. GetDirectoryName returns
        // backslashes on Windows, hence the replacement.
        var gameFolder = Path.GetDirectoryName(top + executable)!.Replace('\\', '/') + "/";
        // The published app host under the player's name (re-signed on macOS, so compared by its Mach-O header there).
        Assert.Equal(target.Family == DesktopFamily.MacOS ? [0xCF, 0xFA, 0xED, 0xFE] : "app host"u8.ToArray(), files[top + executable].Bytes[..(target.Family == DesktopFamily.MacOS ? 4 : 8)]);
        // The host must be renamed, not copied, so its published name may not appear beside the
        // new one.
        Assert.False(files.ContainsKey(gameFolder + ReleaseTarget.PublishedExecutable + target.ExecutableSuffix));
        Assert.Contains(gameFolder + "appsettings.json", files.Keys);
        Assert.Contains(gameFolder + "Licenses/LICENSE-DejaVu.txt", files.Keys);
        var readme = System.Text.Encoding.UTF8.GetString(files[top + "README.txt"].Bytes);
        Assert.Contains("CityFare 9.8.7", readme, StringComparison.Ordinal);
        Assert.Contains("--reset-progress", readme, StringComparison.Ordinal);
        // A left-over double brace would be a template placeholder that nobody filled in.
        Assert.DoesNotContain("{{", readme, StringComparison.Ordinal);
        if (target.Family != DesktopFamily.Windows)
        {
            // Runnable for everyone, and nothing else is.
            var runnable = files.Where(f => f.Value.Mode.HasFlag(UnixFileMode.OtherExecute)).Select(f => f.Key).Order(StringComparer.Ordinal);
            // Listed in ordinal order to match the sorted query: capital C sorts before small i.
            string[] expected = target.Family == DesktopFamily.Linux ? [top + "CityFare", top + "install-desktop-entry.sh"] : [top + executable];
            Assert.Equal(expected, runnable);
        }
    }

    [Fact]
    public void The_linux_archive_carries_a_desktop_entry_and_a_drawn_icon()
    {
        var target = ReleaseTarget.Find("linux-x64")!;
        var files = Unpack(Archives.Pack(target, Layout(target), Path.Combine(_work, "out")));

        var entry = System.Text.Encoding.UTF8.GetString(files["CityFare-9.8.7-linux-x64/cityfare.desktop"].Bytes);
        // The line feeds in these three checks pin whole lines, so a longer value or a CRLF ending
        // would fail.
        Assert.StartsWith("[Desktop Entry]\n", entry, StringComparison.Ordinal);
        Assert.Contains("\nExec=CityFare\n", entry, StringComparison.Ordinal);
        Assert.Contains("\nIcon=cityfare\n", entry, StringComparison.Ordinal);
        Assert.True(ImageDecoder.TryDecode(files["CityFare-9.8.7-linux-x64/cityfare.png"].Bytes, out var width, out var height, out var icon, out var error), error);
        Assert.Equal((256, 256), (width, height));
        Assert.Equal(0, icon[3]); // the rounded corner is see-through
        // Pixels take four bytes with alpha last. Row 128, column 128 gives (128 * 256 + 128) * 4
        // + 3 = 131587, the alpha of the middle pixel, which must be opaque.
        Assert.Equal(255, icon[(128 * 256 + 128) * 4 + 3]);
    }

    [Fact]
    public void The_macos_bundle_names_its_executable_and_carries_an_icon_set_of_pngs()
    {
        var target = ReleaseTarget.Find("osx-x64")!;
        var files = Unpack(Archives.Pack(target, Layout(target), Path.Combine(_work, "out")));
        const string Contents = "CityFare-9.8.7-osx-x64/CityFare.app/Contents/";

        var plist = XDocument.Parse(System.Text.Encoding.UTF8.GetString(files[Contents + "Info.plist"].Bytes));
        // A property list's dict is a flat run of alternating key and value elements, so a value
        // is the element right after its key.
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        string Value(string key) => keys[keys.FindIndex(e => e.Name == "key" && e.Value == key) + 1].Value;
        Assert.Equal("CityFare", Value("CFBundleExecutable"));
        // The property list and the layout must agree: the names it gives have to be files really
        // in the bundle.
        Assert.Contains(Contents + "MacOS/" + Value("CFBundleExecutable"), files.Keys);
        Assert.Equal(Version, Value("CFBundleShortVersionString"));
        Assert.Contains(Contents + "Resources/" + Value("CFBundleIconFile"), files.Keys);
        // The licences also stand beside the bundle, in addition to the copy next to the
        // executable that the theory above looks for.
        Assert.Contains("CityFare-9.8.7-osx-x64/Licenses/LICENSE-DejaVu.txt", files.Keys);

        var icns = files[Contents + "Resources/CityFare.icns"].Bytes;
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // The header is the four-letter mark and the length of the whole file, header included.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var sizes = new List<(string, int)>();
        // Entries start after the 8-byte header. An entry's length counts its own 8 bytes of type
        // and length, so the image spans at + 8 to at + length and the next entry begins at at +
        // length. A length below 8 makes the range throw, so the loop cannot stand still.
        for (var at = 8; at < icns.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.True(ImageDecoder.TryDecode(icns.AsSpan((at + 8)..(at + length)), out var width, out var height, out _, out var error), error);
            Assert.Equal(width, height);
            sizes.Add((System.Text.Encoding.ASCII.GetString(icns, at, 4), width));
            at += length;
        }
        // Compares type and pixel width in file order, so reordering the entries fails too.
        Assert.Equal(IconFiles.IcnsEntries, sizes);
    }

    [Fact]
    public void A_publish_without_its_settings_file_is_refused()
    {
        var target = ReleaseTarget.Find("linux-x64")!;
        // Calls Build directly because Layout offers no way to leave out the settings file.
        var error = Assert.Throws<InvalidOperationException>(() => ReleaseLayout.Build(target, Version, FakePublish(target, withSettings: false), _work, Packages));
        Assert.Contains("appsettings.json", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("linux-x64")]
    [InlineData("win-x64")]
    [InlineData("osx-arm64")]
    public void Every_library_in_an_archive_has_its_packages_notice_and_nothing_only_a_debugger_reads_is_there(string rid)
    {
        var target = ReleaseTarget.Find(rid)!;
        var files = Unpack(Archives.Pack(target, Layout(target), Path.Combine(_work, "out")));

        var top = target.FolderName(Version) + "/";
        // The Windows notices have CRLF line ends; evening them out lets one set of expectations
        // serve the three platforms.
        var notices = System.Text.Encoding.UTF8.GetString(files[top + ThirdPartyNotices.FileName].Bytes).ReplaceLineEndings("\n");
        var libraries = files.Keys.Select(Path.GetFileName).Where(n => n!.EndsWith(".dll", StringComparison.Ordinal) || n.EndsWith(".so", StringComparison.Ordinal)).ToList();
        // An exact list, so it also shows that the mscord libraries are gone and that no library
        // is packed twice. The fake folder has the same library names for each platform, so .so
        // files are expected on Windows too.
        Assert.Equal(["CityFare.App.dll", "Tiny.Json.dll", "libtinyrt.so"], libraries.Order(StringComparer.Ordinal));
        foreach (var library in libraries.Where(l => !l!.StartsWith("CityFare.", StringComparison.Ordinal)))
        {
            // The name must appear whole on a line that starts with "  files: ". It is escaped
            // because its dots would otherwise match any character.
            Assert.Matches($@"(?m)^  files: .*\b{System.Text.RegularExpressions.Regex.Escape(library!)}\b", notices);
        }
        Assert.Contains("Tiny.Json 2.1.0\n  licence: MIT\n  copyright: Copyright (c) Tiny Json authors\n", notices, StringComparison.Ordinal);
        // Tiny.Json ships no licence file, so this text must have been added on the strength of
        // the expression MIT.
        Assert.Contains("Permission is hereby granted, free of charge", notices, StringComparison.Ordinal);
        Assert.Contains("Tiny runtime licence", notices, StringComparison.Ordinal);
        Assert.Contains("zlib inside the runtime", notices, StringComparison.Ordinal);
        // createdump has no extension and so escapes the library list above, although deps.json
        // names it as a runtime file; it needs this check of its own.
        Assert.DoesNotContain(files.Keys, n => n.EndsWith(".xml", StringComparison.Ordinal) || n.Contains("createdump", StringComparison.Ordinal) || n.Contains("mscord", StringComparison.Ordinal));
    }

    [Fact]
    public void A_library_that_no_package_ships_stops_the_release_by_name()
    {
        // The exception comes from the layout step, so no archive is ever packed.
        var error = Assert.Throws<InvalidOperationException>(() => Layout(ReleaseTarget.Find("linux-x64")!, stray: "libmystery.so"));

        Assert.Contains("No third-party notice for libmystery.so", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_windows_archives_text_files_have_crlf_line_ends_and_the_others_lf()
    {
        foreach (var (rid, ending) in new[] { ("win-x64", "\r\n"), ("linux-x64", "\n") })
        {
            var target = ReleaseTarget.Find(rid)!;
            var files = Unpack(Archives.Pack(target, Layout(target), Path.Combine(_work, "out-" + rid)));
            foreach (var text in files.Where(f => f.Key.EndsWith(".txt", StringComparison.Ordinal)))
            {
                var body = System.Text.Encoding.UTF8.GetString(text.Value.Bytes);
                // Demands at least one line end, since the count below would also agree on a text
                // with none.
                Assert.True(body.Contains(ending, StringComparison.Ordinal), text.Key);
                // On Windows each line feed must belong to a CRLF. A text such as "a\r\nb\n" has
                // two line feeds but one CRLF, so it fails.
                Assert.Equal(body.Split('\n').Length - 1, body.Split(ending).Length - 1);
            }
        }
    }

    /// <summary>The build puts src/App/CityFare.ico into the Windows executable; it must be the drawn icon, at every size a PNG.</summary>
    [Fact]
    public void The_windows_icon_the_game_is_built_with_is_the_drawn_one()
    {
        var repository = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(repository.FullName, "CityFare.slnx")))
        {
            repository = repository.Parent!;
        }
        var icon = File.ReadAllBytes(Path.Combine(repository.FullName, "src", "App", "CityFare.ico"));

        // Byte for byte, so a change to the drawing code also requires a newly written
        // CityFare.ico.
        Assert.Equal(IconFiles.Ico(), icon);
        Assert.Equal(IconFiles.IcoSizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(icon.AsSpan(4)));
        for (var i = 0; i < IconFiles.IcoSizes.Length; i++)
        {
            // Directory entries of 16 bytes follow the 6-byte header, so entry 2 starts at 38.
            // Each holds the image's size at 8 and its file offset at 12.
            var entry = icon.AsSpan(6 + 16 * i);
            var image = icon.AsSpan(BinaryPrimitives.ReadInt32LittleEndian(entry[12..]), BinaryPrimitives.ReadInt32LittleEndian(entry[8..]));
            Assert.True(ImageDecoder.TryDecode(image, out var width, out _, out _, out var error), error);
            Assert.Equal(IconFiles.IcoSizes[i], width);
            // The width field is a single byte, so 256 is stored as 0 while 48 stays 48.
            Assert.Equal(width % 256, entry[0]);
        }
    }

    /// <summary>What macOS checks of an ad-hoc signed bundle, read back from the archive as a Mac would unpack it.</summary>
    [Fact]
    public void The_macos_bundle_is_signed_ad_hoc_as_a_whole_with_its_bundle_identifier()
    {
        var target = ReleaseTarget.Find("osx-arm64")!;
        var files = Unpack(Archives.Pack(target, Layout(target), Path.Combine(_work, "out")));
        const string Contents = "CityFare-9.8.7-osx-arm64/CityFare.app/Contents/";
        var executable = files[Contents + "MacOS/CityFare"].Bytes;
        var plist = XDocument.Parse(System.Text.Encoding.UTF8.GetString(files[Contents + "Info.plist"].Bytes)).Root!.Element("dict")!.Elements().ToList();
        var bundleId = plist[plist.FindIndex(e => e.Name == "key" && e.Value == "CFBundleIdentifier") + 1].Value;

        // The signature command points at a super blob at the end of the file, inside __LINKEDIT.
        var (dataOffset, dataSize) = ((int)BinaryPrimitives.ReadUInt32LittleEndian(executable.AsSpan(112)), (int)BinaryPrimitives.ReadUInt32LittleEndian(executable.AsSpan(116)));
        Assert.Equal(executable.Length, dataOffset + dataSize);
        // __LINKEDIT must be resized along with the signature, so that it still ends where the
        // file ends.
        Assert.Equal((ulong)executable.Length, BinaryPrimitives.ReadUInt64LittleEndian(executable.AsSpan(72)) + BinaryPrimitives.ReadUInt64LittleEndian(executable.AsSpan(80)));
        // Offsets are relative to the start of the signature, and its numbers are big-endian.
        uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(executable.AsSpan(dataOffset + at));
        byte[] Bytes(int at, int length) => executable.AsSpan(dataOffset + at, length).ToArray();
        Assert.Equal(MacSignature.SuperBlobMagic, U32(0));
        // Maps blob type to blob offset. Index entries are 8 bytes from offset 12, so entry 1 has
        // its type at 20 and its offset at 24.
        var blobs = Enumerable.Range(0, (int)U32(8)).ToDictionary(i => U32(12 + i * 8), i => (int)U32(16 + i * 8));
        // Code directory, requirements and signature wrapper, in this order.
        Assert.Equal([0u, 2u, 0x10000u], blobs.Keys);
        Assert.Equal(MacSignature.RequirementsMagic, U32(blobs[2]));
        Assert.Equal(MacSignature.SignatureWrapperMagic, U32(blobs[0x10000]));

        var cd = blobs[0];
        Assert.Equal(MacSignature.CodeDirectoryMagic, U32(cd));
        Assert.Equal(0x2u, U32(cd + 12)); // ad hoc
        // Offsets inside the code directory count from its own start, so cd is added to reach the
        // signature's frame.
        var hashOffset = cd + (int)U32(cd + 16);
        // One byte more than the identifier, to prove that it ends in a zero byte there and is not
        // the start of a longer name.
        var identifier = Bytes(cd + (int)U32(cd + 20), bundleId.Length + 1);
        Assert.Equal(bundleId + "\0", System.Text.Encoding.UTF8.GetString(identifier));
        Assert.Equal("com.cityfare.taxi", bundleId);
        Assert.Equal(3u, U32(cd + 24));
        var codeLimit = (int)U32(cd + 32);
        // Hashing stops where the signature starts, because a signature cannot contain its own
        // hash.
        Assert.Equal(dataOffset, codeLimit);
        // Hash size 32, hash type 2 for SHA-256, platform 0, and the page size as a power of two:
        // 2 to the 12th is 4096.
        Assert.Equal([32, 2, 0, 12], Bytes(cd + 36, 4));
        Assert.Equal((8192UL, 1UL), (BinaryPrimitives.ReadUInt64BigEndian(Bytes(cd + 72, 8)), BinaryPrimitives.ReadUInt64BigEndian(Bytes(cd + 80, 8))));
        // Special slots lie backwards in front of the page hashes: slot 1 starts 32 bytes before
        // hashOffset, slot 3 starts 96 before. They bind Info.plist, the requirements and the
        // resource seal to the executable, so changing one of these after signing breaks the
        // signature.
        byte[] Slot(int n) => Bytes(hashOffset - 32 * n, 32);
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(files[Contents + "Info.plist"].Bytes), Slot(1));
        // The blob's length field counts its header too, so the whole blob is hashed.
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(Bytes(blobs[2], (int)U32(blobs[2] + 4))), Slot(2));
        var seal = files[Contents + "_CodeSignature/CodeResources"].Bytes;
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(seal), Slot(3));
        var pages = (int)U32(cd + 28);
        // Rounds up, so a part page counts: a limit of 9000 gives 13095 / 4096 = 3.
        Assert.Equal((codeLimit + 4095) / 4096, pages);
        for (var page = 0; page < pages; page++)
        {
            // The last page is hashed at its real length, without padding: 808 bytes for a limit
            // of 9000.
            var code = executable.AsSpan(page * 4096, Math.Min(4096, codeLimit - page * 4096));
            Assert.Equal(System.Security.Cryptography.SHA256.HashData(code), Bytes(hashOffset + page * 32, 32));
        }

        // The seal holds every other file of the bundle by its SHA-256, and neither the executable nor Info.plist.
        var sealed_ = XDocument.Parse(System.Text.Encoding.UTF8.GetString(seal)).Root!.Element("dict")!.Elements().ToList();
        var files2 = sealed_[sealed_.FindIndex(e => e.Name == "key" && e.Value == "files2") + 1].Elements().ToList();
        // Names and values alternate here as well: element 2i is a path relative to Contents, and
        // 2i + 1 is a dict whose data element holds the hash in Base64.
        var hashes = Enumerable.Range(0, files2.Count / 2).ToDictionary(i => files2[2 * i].Value, i => files2[2 * i + 1].Element("data")!.Value);
        var others = files.Keys.Where(k => k.StartsWith(Contents, StringComparison.Ordinal)).Select(k => k[Contents.Length..])
            .Where(k => k is not ("MacOS/CityFare" or "Info.plist") && !k.StartsWith("_CodeSignature/", StringComparison.Ordinal)).Order(StringComparer.Ordinal);
        // Equal in both directions: a bundle file missing from the seal fails, and so does a
        // sealed name with no file.
        Assert.Equal(others, hashes.Keys.Order(StringComparer.Ordinal));
        Assert.Contains("Resources/CityFare.icns", hashes.Keys);
        // Hashes the bytes as unpacked, so a file altered after sealing, for instance by line-end
        // conversion, is caught.
        Assert.All(hashes, h => Assert.Equal(Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(files[Contents + h.Key].Bytes)), h.Value));
    }
}
