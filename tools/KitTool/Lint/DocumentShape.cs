using CityFare.Platform.Json;

namespace CityFare.KitTool.Lint;

/// <summary>How the kit reads a member's value.</summary>
internal enum ValueShape
{
    Switch,
    Text,
    TextList,
    Object,

    /// <summary>A key the kit knows but does not read in this case; its value is not looked at.</summary>
    Unread,
}

/// <summary>A key the kit reads; <see cref="WhenAbsent"/>, if set, is what a missing value costs (and makes it a warning).</summary>
internal sealed record SchemaMember(string Key, ValueShape Shape, DocumentSchema? Children = null, string? WhenAbsent = null);

/// <summary>
/// The keys the kit reads in one object. With <see cref="EveryMember"/> the member names are free
/// (placement names) and every value is an object of that schema.
/// </summary>
internal sealed record DocumentSchema(IReadOnlyList<SchemaMember> Members, DocumentSchema? EveryMember = null);

/// <summary>
/// Walks the parts of a document that the kit reads, with the kit's reader, and warns where a
/// member will be read differently from how it looks: keys the kit does not read, values of the
/// wrong kind (read as absent, empty or off), switches written as something other than true or
/// false, and names written twice in one object.
/// </summary>
internal static class DocumentShape
{
    public const string RootPath = "document";

    public static string Child(string path, string key) => path == RootPath ? key : path + "." + key;

    public static string Element(string path, int index) => path + "[" + index + "]";

    public static void Check(LintReport report, LintDocument document, DocumentSchema schema)
    {
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(document);
        var visited = new HashSet<string>(StringComparer.Ordinal);
        CheckObject(report, document.Root, RootPath, schema, visited);
        foreach (var duplicate in DuplicateMembers.Find(document.Text).Where(d => visited.Contains(d.ObjectPath)))
        {
            report.Warn(
                duplicate.ObjectPath,
                $"{Describe.Quote(duplicate.Name)} is written {duplicate.Count} times; the kit reads only the last one");
        }
    }

    private static void CheckObject(LintReport report, JsonItem item, string path, DocumentSchema schema, HashSet<string> visited)
    {
        visited.Add(path);
        if (schema.EveryMember is { } every)
        {
            foreach (var name in item.MemberNames())
            {
                CheckValue(report, item[name], Child(path, name), new SchemaMember(name, ValueShape.Object, every), visited);
            }
            return;
        }
        var known = schema.Members.Select(m => m.Key).ToArray();
        foreach (var name in item.MemberNames().Where(n => !known.Contains(n, StringComparer.Ordinal)))
        {
            report.Warn(Child(path, name), "not a key the kit reads" + Suggestion.Hint(name, known));
        }
        foreach (var member in schema.Members)
        {
            CheckValue(report, item[member.Key], Child(path, member.Key), member, visited);
        }
    }

    private static void CheckValue(LintReport report, JsonItem value, string path, SchemaMember member, HashSet<string> visited)
    {
        if (member.Shape == ValueShape.Unread)
        {
            return;
        }
        if (!value.IsPresent)
        {
            if (member.WhenAbsent is { } cost)
            {
                var given = value.Kind == JsonItemKind.NullValue ? "null, which the kit reads as not given" : "not given";
                report.Warn(path, given + ", so " + cost);
            }
            return;
        }
        switch (member.Shape)
        {
            case ValueShape.Switch when !IsPlainSwitch(value):
                report.Warn(path, $"{Describe.Value(value)}, which the kit reads as {Describe.OnOff(value.AsBool)}; write true or false");
                break;
            case ValueShape.Text when value.Kind is JsonItemKind.ObjectValue or JsonItemKind.ArrayValue:
                report.Warn(path, Describe.Value(value) + ", which the kit reads as an empty text");
                break;
            case ValueShape.TextList when value.Kind != JsonItemKind.ArrayValue:
                report.Warn(path, Describe.Value(value) + ", not a list, so the kit reads an empty list");
                break;
            case ValueShape.Object when value.Kind != JsonItemKind.ObjectValue:
                var cost = member.WhenAbsent is { } c ? ", so " + c : string.Empty;
                report.Warn(path, Describe.Value(value) + ", not an object: the kit reads it as not given" + cost);
                break;
            case ValueShape.Object:
                CheckObject(report, value, path, member.Children!, visited);
                break;
        }
    }

    /// <summary>true or false, as JSON or as a text in any letter case: the kit reads these as written.</summary>
    private static bool IsPlainSwitch(JsonItem value) =>
        value.Kind == JsonItemKind.BooleanValue
        || value.Kind == JsonItemKind.StringValue
            && (string.Equals(value.AsText, "true", StringComparison.OrdinalIgnoreCase)
                || string.Equals(value.AsText, "false", StringComparison.OrdinalIgnoreCase));
}
