// Prints which namespaces use which, per project, for a reader finding their way round the code.
// Run from the repository root:  dotnet run tools/NamespaceGraph/NamespaceGraph.cs [ROOT]
// It reads the `namespace` and `using` lines of each .cs file under src/, tools/, tests/ and bench/. The rule
// itself (no namespace cycle, whichever way a type is named) is checked by the compiler: HOUSE0003 in build/HouseRules.
using System.Text.RegularExpressions;

var root = Path.GetFullPath(args.Length > 0 ? args[0] : ".");
var namespaceLine = new Regex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline);
var usingLine = new Regex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?([\w.]+)\s*;", RegexOptions.Multiline);

string[] folders = ["src", "tools", "tests", "bench"];
var projects = folders
    .Select(folder => Path.Combine(root, folder))
    .Where(Directory.Exists)
    .SelectMany(folder => Directory.EnumerateFiles(folder, "*.csproj", SearchOption.AllDirectories))
    .Select(Path.GetDirectoryName)
    .OfType<string>()
    .Order(StringComparer.Ordinal)
    .ToList();

foreach (var project in projects)
{
    var edges = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
    foreach (var file in Directory.EnumerateFiles(project, "*.cs", SearchOption.AllDirectories))
    {
        var relative = Path.GetRelativePath(project, file);
        if (relative.StartsWith("bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            || relative.StartsWith("obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            continue;
        }

        var text = File.ReadAllText(file);
        var match = namespaceLine.Match(text);
        if (!match.Success)
        {
            continue;
        }

        var from = match.Groups[1].Value;
        if (!edges.TryGetValue(from, out var targets))
        {
            edges[from] = targets = new SortedSet<string>(StringComparer.Ordinal);
        }

        foreach (Match used in usingLine.Matches(text))
        {
            var to = used.Groups[1].Value;
            if (to.StartsWith("CityFare.", StringComparison.Ordinal) && to != from)
            {
                targets.Add(to);
            }
        }
    }

    // Only edges between this project's own namespaces are shown.
    foreach (var targets in edges.Values)
    {
        targets.RemoveWhere(to => !edges.ContainsKey(to));
    }

    Console.WriteLine($"{Path.GetRelativePath(root, project)}");
    foreach (var (from, targets) in edges)
    {
        Console.WriteLine($"  {from}{(targets.Count > 0 ? " -> " + string.Join(", ", targets) : "")}");
    }
}
