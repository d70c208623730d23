using System.Text;
using System.Globalization;

namespace CityFare.Reliability.Tests.Documents;

/// <summary>
/// A JSON value as the tests build or read it, independent of the game's reader. Objects keep
/// every member in order, duplicate names included, so a test decides which one should win.
/// </summary>
public abstract record JsonModel
{
    /// <summary>
    /// Writes the value as compact JSON text. Strings keep their characters as they are (so the
    /// text holds multi-byte UTF-8); quotes, backslashes, control characters and unpaired
    /// surrogates are written as escapes, the last of which no reader can turn back into text.
    /// </summary>
    public string ToJson()
    {
        var text = new StringBuilder();
        Write(text);
        return text.ToString();
    }

    public abstract void Write(StringBuilder text);

    protected static void WriteString(StringBuilder text, string value)
    {
        text.Append('"');
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            var paired = char.IsHighSurrogate(c) ? i + 1 < value.Length && char.IsLowSurrogate(value[i + 1])
                : !char.IsLowSurrogate(c) || (i > 0 && char.IsHighSurrogate(value[i - 1]));
            if (c is '"' or '\\')
            {
                text.Append('\\').Append(c);
            }
            else if (c < ' ' || !paired)
            {
                text.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            }
            else
            {
                text.Append(c);
            }
        }
        text.Append('"');
    }
}

public sealed record JsonObjectModel(IReadOnlyList<(string Name, JsonModel Value)> Members) : JsonModel
{
    public JsonObjectModel(params (string Name, JsonModel Value)[] members) : this((IReadOnlyList<(string, JsonModel)>)members)
    {
    }

    public override void Write(StringBuilder text)
    {
        text.Append('{');
        for (var i = 0; i < Members.Count; i++)
        {
            text.Append(i == 0 ? "" : ",");
            WriteString(text, Members[i].Name);
            text.Append(':');
            Members[i].Value.Write(text);
        }
        text.Append('}');
    }

    public override string ToString() => ToJson();
}

public sealed record JsonArrayModel(IReadOnlyList<JsonModel> Items) : JsonModel
{
    public override void Write(StringBuilder text)
    {
        text.Append('[');
        for (var i = 0; i < Items.Count; i++)
        {
            text.Append(i == 0 ? "" : ",");
            Items[i].Write(text);
        }
        text.Append(']');
    }

    public override string ToString() => ToJson();
}

public sealed record JsonStringModel(string Value) : JsonModel
{
    public override void Write(StringBuilder text) => WriteString(text, Value);

    public override string ToString() => ToJson();
}

/// <summary>A number kept as the digits written, which is what a text reading of it must give back.</summary>
public sealed record JsonNumberModel(string Raw) : JsonModel
{
    public override void Write(StringBuilder text) => text.Append(Raw);

    public override string ToString() => Raw;
}

public sealed record JsonBoolModel(bool Value) : JsonModel
{
    public override void Write(StringBuilder text) => text.Append(Value ? "true" : "false");

    public override string ToString() => ToJson();
}

public sealed record JsonNullModel : JsonModel
{
    public static JsonNullModel Instance { get; } = new();

    public override void Write(StringBuilder text) => text.Append("null");

    public override string ToString() => "null";
}
