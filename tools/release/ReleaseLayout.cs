namespace CityFare.Release;

/// <summary>
/// Lays a published game out as a player unpacks it: one folder named after the version and platform,
/// the game with its settings file and font licence, a README, and what the platform's desktop expects
/// (a desktop entry and icon on Linux, an .app bundle on macOS).
/// </summary>
internal static class ReleaseLayout
{
    /// <summary>Builds the folder under <paramref name="stagingRoot"/> from a publish output and returns it.</summary>
    public static string Build(ReleaseTarget target, string version, string publishFolder, string stagingRoot)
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
        var published = Path.Combine(gameFolder, ReleaseTarget.PublishedExecutable + target.ExecutableSuffix);
        File.Move(published, Path.Combine(gameFolder, ReleaseTarget.PlayerExecutable + target.ExecutableSuffix));

        File.WriteAllText(Path.Combine(root, "README.txt"), PlayerFiles.Readme(target, version));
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
                break;
            case DesktopFamily.Windows:
                WindowsSubsystem.MakeGraphical(Path.Combine(gameFolder, ReleaseTarget.PlayerExecutable + target.ExecutableSuffix));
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
