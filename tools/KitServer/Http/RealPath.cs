namespace CityFare.KitServer.Http;

/// <summary>
/// A path with every link on the way replaced by what it points at, as the system itself follows them,
/// so a name inside the data folder that leads elsewhere is seen for where it leads. Names that do not
/// exist are kept as they stand.
/// </summary>
internal static class RealPath
{
    /// <summary>The system's own bound on links in one path; a longer chain is a loop.</summary>
    private const int MaxLinks = 40;

    private static readonly char[] Separators = [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar];

    /// <summary>The real path of <paramref name="path"/>; null when its links go round in circles.</summary>
    public static string? Of(string path)
    {
        string full = Path.GetFullPath(path);
        string current = Path.GetPathRoot(full)!;
        Stack<string> pending = new(Parts(full[current.Length..]).Reverse());
        int links = 0;
        while (pending.TryPop(out string? part))
        {
            if (part == ".")
            {
                continue;
            }
            if (part == "..")
            {
                // Taken on the real path walked so far, so ".." in a link's target climbs from where the link really is.
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            string next = Path.Join(current, part);
            if (new FileInfo(next).LinkTarget is not { } target)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks)
            {
                return null;
            }
            string rest = target;
            if (Path.GetPathRoot(target) is { Length: > 0 } root)
            {
                current = root;
                rest = target[root.Length..];
            }
            foreach (string targetPart in Parts(rest).Reverse())
            {
                pending.Push(targetPart);
            }
        }
        return current;
    }

    /// <summary>Whether <paramref name="realPath"/> lies below <paramref name="realFolder"/> (itself a real path).</summary>
    public static bool IsInside(string realPath, string realFolder) =>
        realPath.StartsWith(Path.TrimEndingDirectorySeparator(realFolder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static string[] Parts(string path) => path.Split(Separators, StringSplitOptions.RemoveEmptyEntries);
}
