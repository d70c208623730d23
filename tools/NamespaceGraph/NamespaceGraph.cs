// Prints which namespaces use which, per project, and flags every cycle.
// Run from the repository root:  dotnet run tools/NamespaceGraph/NamespaceGraph.cs [ROOT]
// It reads the `namespace` and `using` lines of each .cs file under src/, tools/, tests/ and bench/; a type
// named by its full name without a using is not seen. Exit code 1 when a cycle is found.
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

var cycles = 0;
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

    // Only edges between this project's own namespaces can make a cycle inside it.
    foreach (var targets in edges.Values)
    {
        targets.RemoveWhere(to => !edges.ContainsKey(to));
    }

    Console.WriteLine($"{Path.GetRelativePath(root, project)}");
    foreach (var (from, targets) in edges)
    {
        Console.WriteLine($"  {from}{(targets.Count > 0 ? " -> " + string.Join(", ", targets) : "")}");
    }

    foreach (var component in StronglyConnected(edges).Where(component => component.Count > 1))
    {
        cycles++;
        Console.WriteLine($"  CYCLE: {string.Join(" <-> ", component.Order(StringComparer.Ordinal))}");
    }
}

Console.WriteLine(cycles == 0 ? "no namespace cycles" : $"{cycles} namespace cycle(s)");
return cycles == 0 ? 0 : 1;

// Tarjan's algorithm: every set of namespaces that can each reach the others.
static List<List<string>> StronglyConnected(SortedDictionary<string, SortedSet<string>> edges)
{
    var index = new Dictionary<string, int>();
    var low = new Dictionary<string, int>();
    var stack = new Stack<string>();
    var onStack = new HashSet<string>();
    var result = new List<List<string>>();

    void Visit(string node)
    {
        index[node] = low[node] = index.Count;
        stack.Push(node);
        onStack.Add(node);
        foreach (var next in edges[node])
        {
            if (!index.TryGetValue(next, out var nextIndex))
            {
                Visit(next);
                low[node] = Math.Min(low[node], low[next]);
            }
            else if (onStack.Contains(next))
            {
                low[node] = Math.Min(low[node], nextIndex);
            }
        }

        if (low[node] == index[node])
        {
            var component = new List<string>();
            string member;
            do
            {
                member = stack.Pop();
                onStack.Remove(member);
                component.Add(member);
            }
            while (member != node);
            result.Add(component);
        }
    }

    foreach (var node in edges.Keys)
    {
        if (!index.ContainsKey(node))
        {
            Visit(node);
        }
    }

    return result;
}
