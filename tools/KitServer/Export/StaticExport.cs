using System.IO.Compression;
using System.Text.Json;
using CityFare.KitServer.Http;
using CityFare.Platform.Addresses;

namespace CityFare.KitServer.Export;

/// <summary>
/// Writes a data folder out for a static web host: the documents and images at the addresses the kit
/// fetches, a gzip copy beside each document, and an nginx configuration that answers the two
/// per-app queries (group and switch) from a map. Only the names the kit server itself would serve
/// are exported; anything else in the data folder is left out and reported.
/// </summary>
internal static class StaticExport
{
    /// <summary>The file that marks a folder as an earlier export, which may be written over.</summary>
    public const string Marker = "nginx/cityfare-kit.conf";

    private static readonly (string Folder, string Extension, bool Compress)[] Files =
    [
        ("AdsMediation", ".json", true),
        ("RkAnalytics", ".json", true),
        ("CrossPromotion/Icons", ".png", false),
        ("CrossPromotion/Interstitials", ".jpg", false),
    ];

    /// <summary>Exports <paramref name="dataDirectory"/> into <paramref name="exportDirectory"/>; returns what was written and skipped.</summary>
    /// <exception cref="InvalidDataException">The export folder is unusable or a mapping file is not an object of texts.</exception>
    public static IReadOnlyList<string> Run(string dataDirectory, string exportDirectory, NginxListen listen)
    {
        var data = Path.GetFullPath(dataDirectory);
        var root = Path.GetFullPath(exportDirectory);
        PrepareFolder(data, root);
        List<string> report = [];

        foreach (var (folder, extension, compress) in Files)
        {
            var source = Path.Combine(data, folder);
            if (!Directory.Exists(source))
            {
                continue;
            }
            foreach (var file in Directory.EnumerateFiles(source).Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileName(file);
                if (!name.EndsWith(extension, StringComparison.Ordinal) || !PackageName.IsValid(name[..^extension.Length]))
                {
                    report.Add($"Skipped {folder}/{name}: the kit never asks for that name");
                    continue;
                }
                report.Add(Copy(file, Path.Combine(root, folder, name), compress));
            }
        }
        var list = Path.Combine(data, "CrossPromotion", "MoreApps.json");
        if (File.Exists(list))
        {
            report.Add(Copy(list, Path.Combine(root, "CrossPromotion", "MoreApps.json"), compress: true));
        }

        var groups = Answers.From(ReadMapping(data, KitResources.GroupsFile), KitResources.UnknownGroup, "group", report);
        var switches = Answers.From(ReadMapping(data, KitResources.SwitchesFile), KitResources.UnknownSwitch, "switch", report);
        var nginx = Path.Combine(root, "nginx");
        groups.Write(Path.Combine(nginx, "answers", "groups"));
        switches.Write(Path.Combine(nginx, "answers", "switches"));
        Directory.CreateDirectory(Path.Combine(nginx, "logs"));
        Directory.CreateDirectory(Path.Combine(nginx, "run"));
        File.WriteAllText(Path.Combine(root, Marker), NginxConfig.Site(root, listen, groups, switches));
        File.WriteAllText(Path.Combine(nginx, "nginx.conf"), NginxConfig.Standalone);
        report.Add($"Wrote {Path.Combine(root, Marker)} ({groups.Count} apps with a group, {switches.Count} with a switch)");
        return report;
    }

    private static void PrepareFolder(string data, string root)
    {
        NginxConfig.CheckPath(root);
        var dataWithSeparator = Path.TrimEndingDirectorySeparator(data) + Path.DirectorySeparatorChar;
        if (root == Path.TrimEndingDirectorySeparator(data) || root.StartsWith(dataWithSeparator, StringComparison.Ordinal))
        {
            throw new InvalidDataException($"The export folder {root} lies inside the data folder {data}; choose another.");
        }
        if (Directory.Exists(root) && Directory.EnumerateFileSystemEntries(root).Any())
        {
            if (!File.Exists(Path.Combine(root, Marker)))
            {
                throw new InvalidDataException($"{root} is not empty and holds no earlier export; choose an empty or new folder.");
            }
            foreach (var folder in new[] { "AdsMediation", "RkAnalytics", "CrossPromotion", "nginx/answers" })
            {
                var path = Path.Combine(root, folder);
                if (Directory.Exists(path))
                {
                    Directory.Delete(path, recursive: true);
                }
            }
        }
        Directory.CreateDirectory(root);
    }

    private static string Copy(string from, string to, bool compress)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(from, to, overwrite: true);
        if (!compress)
        {
            return $"Wrote {to}";
        }
        // The copy nginx's gzip_static sends to clients that accept gzip; written whole, then renamed,
        // so a server reading the folder never meets half a file.
        var gz = to + ".gz";
        using (var input = File.OpenRead(from))
        using (var output = File.Create(gz + ".tmp"))
        using (var gzip = new GZipStream(output, CompressionLevel.SmallestSize))
        {
            input.CopyTo(gzip);
        }
        File.Move(gz + ".tmp", gz, overwrite: true);
        File.SetLastWriteTimeUtc(gz, File.GetLastWriteTimeUtc(to));
        return $"Wrote {to} and {Path.GetFileName(gz)}";
    }

    private static Dictionary<string, string> ReadMapping(string data, string relativePath)
    {
        var path = Path.Combine(data, relativePath);
        if (!File.Exists(path))
        {
            return [];
        }
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(path)) ?? [];
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path} is not a JSON object of texts: {e.Message}", e);
        }
    }
}
