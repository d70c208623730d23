using System.Text;
using System.Text.Json;

namespace CityFare.Reliability.Tests.Documents;

/// <summary>
/// How the tests expect a document text to be read, built on the token reader rather than the
/// game's reader: the text becomes a <see cref="JsonModel"/>, or null when it is no readable JSON
/// value, and the reading rules of switches, texts, lists and members apply to that model.
/// </summary>
public static class OracleJson
{
    public const int MaxDepth = 64;

    private static readonly JsonReaderOptions Options = new() { MaxDepth = MaxDepth };

    /// <summary>
    /// The value the text holds. A leading byte order mark is skipped and unpaired surrogates are
    /// read as U+FFFD; invalid or truncated JSON, nesting past <see cref="MaxDepth"/>, trailing text
    /// and escaped unpaired surrogates give null.
    /// </summary>
    public static JsonModel? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        var utf8 = Encoding.UTF8.GetBytes(text[0] == '\uFEFF' ? text[1..] : text);
        var reader = new Utf8JsonReader(utf8, Options);
        try
        {
            if (!reader.Read())
            {
                return null;
            }
            var value = ReadValue(ref reader);
            return reader.Read() ? null : value;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The value of the last member named <paramref name="name"/>; null when absent or not an object.</summary>
    public static JsonModel? Member(JsonModel? value, string name) =>
        value is JsonObjectModel o ? o.Members.LastOrDefault(m => m.Name == name).Value : null;

    public static bool IsPresent(JsonModel? value) => value is not (null or JsonNullModel);

    public static bool Switch(JsonModel? value) => value switch
    {
        JsonBoolModel b => b.Value,
        JsonNumberModel => true,
        JsonStringModel s => s.Value.Length > 0 && !s.Value.Equals("false", StringComparison.OrdinalIgnoreCase),
        _ => false,
    };

    public static string? Text(JsonModel? value) => value switch
    {
        JsonStringModel s => s.Value,
        JsonNumberModel n => n.Raw,
        JsonBoolModel b => b.Value ? "true" : "false",
        JsonObjectModel or JsonArrayModel => "",
        _ => null,
    };

    public static IReadOnlyList<string?> TextList(JsonModel? value) =>
        value is JsonArrayModel a ? a.Items.Select(Text).ToList() : [];

    /// <summary>Distinct member names in the order of their first occurrence.</summary>
    public static IReadOnlyList<string> MemberNames(JsonModel? value)
    {
        if (value is not JsonObjectModel o)
        {
            return [];
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return o.Members.Select(m => m.Name).Where(seen.Add).ToList();
    }

    private static JsonModel ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var members = new List<(string, JsonModel)>();
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var name = reader.GetString()!;
                    reader.Read();
                    members.Add((name, ReadValue(ref reader)));
                }
                return new JsonObjectModel(members);
            case JsonTokenType.StartArray:
                var items = new List<JsonModel>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    items.Add(ReadValue(ref reader));
                }
                return new JsonArrayModel(items);
            case JsonTokenType.String:
                return new JsonStringModel(reader.GetString()!);
            case JsonTokenType.Number:
                return new JsonNumberModel(Encoding.UTF8.GetString(reader.ValueSpan));
            case JsonTokenType.True:
                return new JsonBoolModel(true);
            case JsonTokenType.False:
                return new JsonBoolModel(false);
            default:
                return JsonNullModel.Instance;
        }
    }
}
