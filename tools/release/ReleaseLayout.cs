namespace CityFare.Release;

/// <summary>
/// Lays a published game out as a player unpacks it: one folder named after the version and platform,
/// the game with its settings file and font licence, a README, the third-party notices, and what the platform's
/// desktop expects (a desktop entry and icon on Linux, an .app bundle on macOS). What only a debugger or a
/// developer reads (XML documentation, the debugger's libraries, the crash-dump writer) is left out.
/// </summary>
internal static class ReleaseLayout
{
    /// <summary>Published files no player needs: the runtime's debugging and dump libraries and its dump writer.</summary>
    private static readonly string[] DebuggerFiles =
    [
        "createdump", "createdump.exe", "libmscordbi.so", "libmscordbi.dylib", "mscordbi.dll",
        "libmscordaccore.so", "libmscordaccore.dylib", "mscordaccore.dll", "Microsoft.DiaSymReader.Native.amd64.dll",
    ];

    /// <summary>Builds the folder under <paramref name="stagingRoot"/> from a publish output and returns it.</summary>
    public static string Build(ReleaseTarget target, string version, string publishFolder, string stagingRoot, string packagesRoot)
    {
        var root = Path.Combine(stagingRoot, target.FolderName(version));
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
        var gameFolder = target.Family == DesktopFamily.MacOS
            ? Path.Combine(root, "CityFare.app", "Contents", "MacOS")
            : root;
        CopyTree(publishFolder, gameFolder);
        foreach (var file in Directory.EnumerateFiles(gameFolder, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".xml", StringComparison.OrdinalIgnoreCase) || DebuggerFiles.Contains(Path.GetFileName(f), StringComparer.Ordinal)
                || Path.GetFileName(f).StartsWith("mscordaccore_", StringComparison.Ordinal)))
        {
            File.Delete(file);
        }
        var published = Path.Combine(gameFolder, ReleaseTarget.PublishedExecutable + target.ExecutableSuffix);
        File.Move(published, Path.Combine(gameFolder, ReleaseTarget.PlayerExecutable + target.ExecutableSuffix));

        File.WriteAllText(Path.Combine(root, "README.txt"), PlayerFiles.Readme(target, version));
        File.WriteAllText(Path.Combine(root, ThirdPartyNotices.FileName),
            ThirdPartyNotices.Build(gameFolder, ReleaseTarget.PublishedExecutable + ".deps.json", packagesRoot));
        switch (target.Family)
        {
            case DesktopFamily.Linux:
                File.WriteAllBytes(Path.Combine(root, "cityfare.png"), IconFiles.Png(256));
                File.Copy(Path.Combine(PlayerFiles.Folder, "cityfare.desktop"), Path.Combine(root, "cityfare.desktop"));
                File.Copy(Path.Combine(PlayerFiles.Folder, "install-desktop-entry.sh"), Path.Combine(root, "install-desktop-entry.sh"));
                break;
            case DesktopFamily.MacOS:
                var contents = Path.Combine(root, "CityFare.app", "Contents");
                File.WriteAllText(Path.Combine(contents, "Info.plist"), PlayerFiles.InfoPlist(version));
                Directory.CreateDirectory(Path.Combine(contents, "Resources"));
                File.WriteAllBytes(Path.Combine(contents, "Resources", "CityFare.icns"), IconFiles.Icns());
                // The licence also beside the README, where a player looks without opening the bundle.
                CopyTree(Path.Combine(gameFolder, "Licenses"), Path.Combine(root, "Licenses"));
                // Last: the seal covers every file of the bundle.
                MacSignature.Sign(Path.Combine(root, "CityFare.app"), PlayerFiles.BundleIdentifier, ReleaseTarget.PlayerExecutable);
                break;
            case DesktopFamily.Windows:
                // Notepad shows LF-only files as one long line on older Windows.
                foreach (var text in Directory.EnumerateFiles(root, "*.txt", SearchOption.AllDirectories))
                {
                    File.WriteAllText(text, File.ReadAllText(text).ReplaceLineEndings("\r\n"));
                }
                break;
        }
        foreach (var required in new[] { "appsettings.json", Path.Combine("Licenses", "LICENSE-DejaVu.txt") })
        {
            if (!File.Exists(Path.Combine(gameFolder, required)))
            {
                throw new InvalidOperationException($"The published game has no {required}.");
            }
        }
        return root;
    }

    /// <summary>Which files players start: the game, and the desktop-entry script on Linux.</summary>
    public static bool IsExecutable(ReleaseTarget target, string relativePath)
    {
        var name = relativePath.Replace('\\', '/');
        return target.Family switch
        {
            DesktopFamily.Linux => name.EndsWith("/" + ReleaseTarget.PlayerExecutable, StringComparison.Ordinal)
                || name.EndsWith("/install-desktop-entry.sh", StringComparison.Ordinal),
            DesktopFamily.MacOS => name.EndsWith("/Contents/MacOS/" + ReleaseTarget.PlayerExecutable, StringComparison.Ordinal),
            _ => false,
        };
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
        }
    }
}
