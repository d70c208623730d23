using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace CityFare.Release;

/// <summary>
/// THIRD-PARTY-NOTICES.txt, made from what a publish actually ships: every package and runtime pack that the game's
/// deps.json names, with its licence (the package's own file, or the text of its licence expression), its copyright
/// and any notices file it carries. Every library in the publish must come from one of them or be the game's own.
/// </summary>
internal static class ThirdPartyNotices
{
    public const string FileName = "THIRD-PARTY-NOTICES.txt";

    private static readonly string[] LibraryExtensions = [".dll", ".so", ".dylib", ".exe"];

    /// <summary>The deps.json asset lists that land in a publish.</summary>
    private static readonly string[] AssetKinds = ["runtime", "native"];

    /// <summary>What a package's metadata leaves out: the native code it carries, with its own authors and licences.</summary>
    private static readonly Dictionary<string, string> Carried = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Raylib-cs"] = "Carries the native raylib library: Copyright (c) 2013-2025 Ramon Santamaria (@raysan5), zlib licence;\n"
            + "with GLFW (Copyright (c) 2002-2006 Marcus Geelnard, 2006-2019 Camilla Löwy; zlib licence) and\n"
            + "miniaudio (David Reid; public domain or MIT No Attribution).",
    };

    /// <summary>
    /// Files holds bare file names without their asset paths; Folder is the package's directory
    /// under the packages root.
    /// </summary>
    private sealed record Package(string Name, string Version, string Folder, IReadOnlyList<string> Files);

    /// <summary>The notices text for <paramref name="publishFolder"/>; throws when a shipped library comes from no package.</summary>
    public static string Build(string publishFolder, string depsFileName, string packagesRoot)
    {
        var packages = ReadPackages(Path.Combine(publishFolder, depsFileName), packagesRoot);
        // Matching is by file name alone, with case, because the path of an asset in a package
        // differs from its place in the publish.
        var covered = packages.SelectMany(p => p.Files).ToHashSet(StringComparer.Ordinal);
        // The game's own files pass by their prefix: CityFare.App.dll, and also CityFare.exe,
        // since ReleaseLayout has renamed the executable by now. The Linux and macOS executable
        // has no extension, so it is not looked at.
        var uncovered = Directory.EnumerateFiles(publishFolder, "*", SearchOption.AllDirectories)
            .Select(Path.GetFileName)
            .Where(n => LibraryExtensions.Contains(Path.GetExtension(n!), StringComparer.OrdinalIgnoreCase) && !n!.StartsWith("CityFare.", StringComparison.Ordinal))
            .Where(n => !covered.Contains(n!))
            .Order(StringComparer.Ordinal)
            .ToList();
        // Names all uncovered files at once, in a stable order, and stops the release before any
        // text is made.
        if (uncovered.Count > 0)
        {
            throw new InvalidOperationException($"No third-party notice for {string.Join(", ", uncovered)}: no package in {depsFileName} ships it.");
        }

        var text = new StringBuilder();
        text.Append("CityFare ships with the following third-party software. Each is listed with its version, its licence\n")
            .Append("and its copyright; the licence texts and the packages' own notices follow the list.\n\n");
        // Keyed by licence name, so ten packages under MIT add its text once; the sorting keeps
        // the output the same from run to run.
        var licences = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var notices = new List<(string Package, string Text)>();
        foreach (var package in packages.OrderBy(p => p.Name, StringComparer.OrdinalIgnoreCase))
        {
            // Single throws when the folder holds no nuspec or more than one, as the metadata
            // would then be missing or ambiguous.
            var nuspec = XDocument.Load(Directory.EnumerateFiles(package.Folder, "*.nuspec").Single());
            // Compares local names only, because nuspec files declare differing XML namespaces.
            // Gives the first match, or null when the element is absent.
            string? Meta(string name) => nuspec.Descendants().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim();
            var licence = nuspec.Descendants().FirstOrDefault(e => e.Name.LocalName == "license")
                ?? throw new InvalidOperationException($"{package.Name} {package.Version} declares no licence.");
            string licenceName;
            // With type "file" the element's value is a path inside the package, not a licence
            // name. The text is stored under the package's name, since such files differ between
            // packages.
            if ((string?)licence.Attribute("type") == "file")
            {
                licenceName = $"{package.Name} licence";
                licences[licenceName] = File.ReadAllText(Path.Combine(package.Folder, licence.Value.Trim()));
            }
            else
            {
                // Otherwise the value is a licence expression. "MIT OR Apache-2.0" gives two ids,
                // and the text of each one held beside the tool is added. Only OR is split: an
                // expression with AND is looked up whole, as a single name.
                licenceName = licence.Value.Trim();
                foreach (var id in licenceName.Split(" OR ", StringSplitOptions.TrimEntries).Where(KnownLicence))
                {
                    licences[id] = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Licenses", id + ".txt"));
                }
                // One known alternative is enough, since OR leaves the choice to the recipient;
                // with none, the release stops.
                if (!licenceName.Split(" OR ", StringSplitOptions.TrimEntries).Any(KnownLicence))
                {
                    throw new InvalidOperationException($"{package.Name} {package.Version} is under {licenceName}, whose text tools/release/Licenses does not hold.");
                }
            }
            text.Append($"{package.Name} {package.Version}\n  licence: {licenceName}\n");
            if (Meta("copyright") is { Length: > 0 } copyright)
            {
                text.Append($"  copyright: {copyright}\n");
            }
            text.Append($"  authors: {Meta("authors")}\n");
            text.Append($"  files: {string.Join(", ", package.Files.Order(StringComparer.Ordinal))}\n");
            if (Meta("projectUrl") is { Length: > 0 } url)
            {
                text.Append($"  project: {url}\n");
            }
            if (Carried.TryGetValue(package.Name, out var carried))
            {
                // Indents the continuation lines too, so the whole passage stays under its
                // package.
                text.Append("  ").Append(carried.Replace("\n", "\n  ", StringComparison.Ordinal)).Append('\n');
            }
            // Looks only at the top level of the package folder and takes any extension and letter
            // case.
            foreach (var file in Directory.EnumerateFiles(package.Folder).Where(f => Path.GetFileName(f).StartsWith("THIRD-PARTY-NOTICES", StringComparison.OrdinalIgnoreCase)))
            {
                var notice = File.ReadAllText(file);
                // Packages often ship identical notices. The text is kept once, under the first
                // package by name that carries it.
                if (!notices.Any(n => n.Text == notice))
                {
                    notices.Add((package.Name, notice));
                }
            }
            text.Append('\n');
        }
        foreach (var (name, body) in licences)
        {
            text.Append($"\n======== {name} ========\n\n").Append(body.TrimEnd()).Append('\n');
        }
        foreach (var (name, body) in notices)
        {
            text.Append($"\n======== Notices shipped with {name} ========\n\n").Append(body.TrimEnd()).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>The global packages folder restore used: NUGET_PACKAGES, else the user's ~/.nuget/packages.</summary>
    public static string PackagesRoot() =>
        Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } root
            ? root
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");

    /// <summary>
    /// A licence counts as known when a file named after its id lies in the Licenses folder beside
    /// the tool, so adding id.txt there is what makes a new licence acceptable.
    /// </summary>
    private static bool KnownLicence(string id) => File.Exists(Path.Combine(AppContext.BaseDirectory, "Licenses", id + ".txt"));

    /// <summary>The packages and runtime packs of a deps.json, each with the file names of the assets it ships.</summary>
    private static List<Package> ReadPackages(string depsPath, string packagesRoot)
    {
        if (!File.Exists(depsPath))
        {
            throw new InvalidOperationException($"The publish has no {Path.GetFileName(depsPath)} to list its packages.");
        }
        using var deps = JsonDocument.Parse(File.ReadAllText(depsPath));
        // The type of an entry stands under "libraries" and its assets under "targets"; both use
        // the same "name/version" key, which joins them below. Descending order puts true before
        // false, so a target name containing a slash comes first, and one without is taken only
        // when there is no other.
        var libraries = deps.RootElement.GetProperty("libraries");
        // A publish for one platform lists its assets under the target with the runtime identifier.
        var target = deps.RootElement.GetProperty("targets").EnumerateObject().OrderByDescending(t => t.Name.Contains('/', StringComparison.Ordinal)).First().Value;
        var packages = new List<Package>();
        foreach (var entry in target.EnumerateObject())
        {
            var type = libraries.GetProperty(entry.Name).GetProperty("type").GetString();
            // Other types, such as the game's own projects, need no notice; their libraries must
            // pass Build's check by the CityFare. prefix.
            if (type is not ("package" or "runtimepack"))
            {
                continue;
            }
            var slash = entry.Name.IndexOf('/', StringComparison.Ordinal);
            var (name, version) = (entry.Name[..slash], entry.Name[(slash + 1)..]);
            // Runtime packs carry a prefix in deps.json that their package id lacks:
            // runtimepack.Microsoft.NETCore.App.Runtime.linux-x64 becomes
            // Microsoft.NETCore.App.Runtime.linux-x64, which is the name its folder is found by.
            if (type == "runtimepack" && name.StartsWith("runtimepack.", StringComparison.Ordinal))
            {
                name = name["runtimepack.".Length..];
            }
            // Either list may be absent. The asset keys are paths, of which the last part is kept:
            // lib/net/Foo.dll gives Foo.dll.
            var files = AssetKinds
                .Where(kind => entry.Value.TryGetProperty(kind, out _))
                .SelectMany(kind => entry.Value.GetProperty(kind).EnumerateObject().Select(a => Path.GetFileName(a.Name)))
                .ToList();
            // A package that ships nothing, for example one that only pulls in others, gets no
            // notice. Skipping it before the folder check means it need not be in the packages
            // folder.
            if (files.Count == 0)
            {
                continue;
            }
            // NuGet stores packages under lower-case ids and versions, which matters on file
            // systems that tell case apart.
            var folder = Path.Combine(packagesRoot, name.ToLowerInvariant(), version.ToLowerInvariant());
            if (!Directory.Exists(folder))
            {
                throw new InvalidOperationException($"{name} {version} is shipped but not in the packages folder {packagesRoot}.");
            }
            packages.Add(new Package(name, version, folder, files));
        }
        return packages;
    }
}
