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
        var data = RealFolder(dataDirectory);
        var root = RealFolder(exportDirectory);
        PrepareFolder(data, root);
        List<string> report = [];

        foreach (var (folder, extension, compress) in Files)
        {
            var source = Path.Combine(data, folder);
            if (!Directory.Exists(source))
            {
                continue;
            }
            foreach (var entry in Directory.EnumerateFileSystemEntries(source).Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileName(entry);
                if (!name.EndsWith(extension, StringComparison.Ordinal) || !PackageName.IsValid(name[..^extension.Length]))
                {
                    report.Add($"Skipped {folder}/{name}: the kit never asks for that name");
                    continue;
                }
                if (Read(data, $"{folder}/{name}", report) is { } bytes)
                {
                    report.Add(Write(bytes, Path.Combine(root, folder, name), compress));
                }
            }
        }
        if (Read(data, "CrossPromotion/MoreApps.json", report) is { } list)
        {
            report.Add(Write(list, Path.Combine(root, "CrossPromotion", "MoreApps.json"), compress: true));
        }

        var groups = Answers.From(ReadMapping(data, KitResources.GroupsFile, report), KitResources.UnknownGroup, "group", report);
        var switches = Answers.From(ReadMapping(data, KitResources.SwitchesFile, report), KitResources.UnknownSwitch, "switch", report);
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

    private static string RealFolder(string path) =>
        RealPath.Of(path) ?? throw new InvalidDataException($"{path} is a loop of links; choose another folder.");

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

    /// <summary>
    /// The bytes of a data file the kit may fetch: a regular file whose real path lies inside the data
    /// folder. Anything else (missing aside) is reported as skipped, with the reason, and never opened in a
    /// way that could block or run on: a named pipe, a device, a socket, a link that leads out.
    /// </summary>
    private static byte[]? Read(string data, string relativePath, List<string> report)
    {
        var path = Path.GetFullPath(Path.Combine(data, relativePath));
        string refusal;
        try
        {
            var real = RealPath.Of(path);
            FileKind? kind = real is not null && RealPath.IsInside(real, data) ? RegularFile.KindOf(real) : null;
            if (kind == FileKind.Missing && real == path)
            {
                return null;
            }
            if (kind == FileKind.Regular && RegularFile.ReadAll(real!) is { } bytes)
            {
                return bytes;
            }
            refusal = real is null ? "its links go round in circles"
                : kind is not { } known ? $"it leads out of the data folder, to {real}"
                : Why(known, real);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = "it cannot be read: " + e.Message;
        }
        report.Add($"Skipped {relativePath}: {refusal}");
        return null;
    }

    private static string Why(FileKind kind, string real) => kind switch
    {
        FileKind.Missing => $"it is a link to {real}, which does not exist",
        FileKind.Folder => "it is a folder",
        FileKind.NamedPipe => "it is a named pipe",
        FileKind.Socket => "it is a socket",
        FileKind.Device => "it is a device",
        _ => "it changed while it was read",
    };

    private static string Write(byte[] bytes, string to, bool compress)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.WriteAllBytes(to, bytes);
        if (!compress)
        {
            return $"Wrote {to}";
        }
        // The copy nginx's gzip_static sends to clients that accept gzip; written whole, then renamed,
        // so a server reading the folder never meets half a file.
        var gz = to + ".gz";
        using (var output = File.Create(gz + ".tmp"))
        using (var gzip = new GZipStream(output, CompressionLevel.SmallestSize))
        {
            gzip.Write(bytes);
        }
        File.Move(gz + ".tmp", gz, overwrite: true);
        File.SetLastWriteTimeUtc(gz, File.GetLastWriteTimeUtc(to));
        return $"Wrote {to} and {Path.GetFileName(gz)}";
    }

    private static Dictionary<string, string> ReadMapping(string data, string relativePath, List<string> report)
    {
        if (Read(data, relativePath, report) is not { } json)
        {
            return [];
        }
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(json) ?? [];
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{Path.Combine(data, relativePath)} is not a JSON object of texts: {e.Message}", e);
        }
    }
}
