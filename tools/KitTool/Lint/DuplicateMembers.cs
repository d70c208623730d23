using System.Text.Json;
using CityFare.Platform.Json;

namespace CityFare.KitTool.Lint;

/// <summary>A member name written more than once in one object; <see cref="ObjectPath"/> uses <see cref="DocumentShape"/>'s paths.</summary>
internal sealed record DuplicateMember(string ObjectPath, string Name, int Count);

/// <summary>
/// Finds member names written twice in one object. The kit's reader keeps one member per name
/// (the last value, at the first one's place), so the text itself has to be looked at to see them.
/// </summary>
internal static class DuplicateMembers
{
    public static IReadOnlyList<DuplicateMember> Find(string text)
    {
        var found = new List<DuplicateMember>();
        try
        {
            using var document = JsonDocument.Parse(text.TrimStart('\uFEFF'), new JsonDocumentOptions { MaxDepth = JsonReader.MaxDepth });
            Walk(document.RootElement, DocumentShape.RootPath, found);
        }
        catch (JsonException)
        {
            // Only texts the kit's reader took come here; one it took but this parse refuses has no duplicates to show.
        }
        return found;
    }

    private static void Walk(JsonElement element, string path, List<DuplicateMember> found)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var counts = new Dictionary<string, int>(StringComparer.Ordinal);
                var order = new List<string>();
                foreach (var member in element.EnumerateObject())
                {
                    if (counts.TryGetValue(member.Name, out var count))
                    {
                        counts[member.Name] = count + 1;
                    }
                    else
                    {
                        counts[member.Name] = 1;
                        order.Add(member.Name);
                    }
                    Walk(member.Value, DocumentShape.Child(path, member.Name), found);
                }
                found.AddRange(order.Where(n => counts[n] > 1).Select(n => new DuplicateMember(path, n, counts[n])));
                break;
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in element.EnumerateArray())
                {
                    Walk(item, DocumentShape.Element(path, index++), found);
                }
                break;
        }
    }
}
