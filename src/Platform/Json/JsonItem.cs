using System.Text.Json;

namespace CityFare.Platform.Json;

/// <summary>
/// One value of a parsed document, or nothing. Every read works on every kind and never
/// throws: asking an item for something it does not hold gives the "nothing" answer of that
/// read (an absent item, a null text, false, an empty list).
/// </summary>
/// <remarks>
/// Reading rules the documents rely on:
/// <list type="bullet">
/// <item>Switch (<see cref="AsBool"/>): JSON true or false, or the text "true" or "false" in
/// any letter case, gives that value; any other non-empty text and every number (0 too) gives
/// true; absent, an empty text, an object or an array gives false.</item>
/// <item>Text (<see cref="AsText"/>): a string's value; a number's digits exactly as written;
/// "true" or "false"; an empty text for an object or an array; null when absent.</item>
/// <item>Array of texts (<see cref="AsTextList"/>): the text of each element of an array;
/// anything that is not an array gives an empty list.</item>
/// <item>Object: members of anything that is not an object read as absent, so a missing
/// object reads as one with no members.</item>
/// </list>
/// JSON null reads exactly like an absent value in all of these; only <see cref="Kind"/>
/// tells the two apart.
/// Duplicate member names: the last value wins and the name keeps the position of its first
/// occurrence, as in JavaScript's JSON.parse, so a name read from <see cref="MemberNames"/>
/// always finds the value the indexer returns.
/// </remarks>
public readonly struct JsonItem
{
    // Above this many members a hash set finds duplicate names; below it a linear scan is cheaper.
    private const int LinearScanMembers = 16;

    // default(JsonElement) has ValueKind Undefined, which stands for "absent".
    private readonly JsonElement _element;

    internal JsonItem(JsonElement element) => _element = element;

    /// <summary>The item that stands for nothing.</summary>
    public static JsonItem Absent => default;

    public JsonItemKind Kind => _element.ValueKind switch
    {
        JsonValueKind.Object => JsonItemKind.ObjectValue,
        JsonValueKind.Array => JsonItemKind.ArrayValue,
        JsonValueKind.String => JsonItemKind.StringValue,
        JsonValueKind.Number => JsonItemKind.NumberValue,
        JsonValueKind.True or JsonValueKind.False => JsonItemKind.BooleanValue,
        JsonValueKind.Null => JsonItemKind.NullValue,
        _ => JsonItemKind.Absent,
    };

    /// <summary>True unless the item is absent or JSON null.</summary>
    public bool IsPresent => _element.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Null);

    /// <summary>True for an object or an array: what a parsed text must be to count as a document.</summary>
    public bool IsObjectOrArray => _element.ValueKind is JsonValueKind.Object or JsonValueKind.Array;

    /// <summary>The member named <paramref name="key"/> (case-sensitive), or absent.</summary>
    public JsonItem this[string key]
    {
        get
        {
            if (_element.ValueKind != JsonValueKind.Object || key is null)
            {
                return Absent;
            }
            try
            {
                return _element.TryGetProperty(key, out JsonElement value) ? new JsonItem(value) : Absent;
            }
            catch (ArgumentException)
            {
                // A key holding an unpaired surrogate; no readable member name can equal it.
                return Absent;
            }
        }
    }

    /// <summary>The array element at <paramref name="index"/>, or absent.</summary>
    public JsonItem this[int index] =>
        _element.ValueKind == JsonValueKind.Array && index >= 0 && index < _element.GetArrayLength()
            ? new JsonItem(_element[index])
            : Absent;

    /// <summary>Elements of an array, distinct members of an object, otherwise 0.</summary>
    public int Count => _element.ValueKind switch
    {
        JsonValueKind.Array => _element.GetArrayLength(),
        JsonValueKind.Object => MemberNames().Count,
        _ => 0,
    };

    /// <summary>The text reading of the value (see the type's remarks); null when absent or JSON null.</summary>
    public string? AsText => _element.ValueKind switch
    {
        JsonValueKind.String => _element.GetString(),
        JsonValueKind.Number => _element.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Object or JsonValueKind.Array => string.Empty,
        _ => null,
    };

    /// <summary>The switch reading of the value (see the type's remarks).</summary>
    public bool AsBool => _element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.Number => true,
        JsonValueKind.String => ReadSwitchText(_element.GetString()!),
        _ => false,
    };

    /// <summary>Member names of an object in document order, each once; empty for any other kind.</summary>
    public IReadOnlyList<string> MemberNames()
    {
        if (_element.ValueKind != JsonValueKind.Object)
        {
            return [];
        }
        int count = _element.GetPropertyCount();
        var names = new List<string>(count);
        HashSet<string>? seen = count > LinearScanMembers ? new HashSet<string>(count, StringComparer.Ordinal) : null;
        foreach (JsonProperty property in _element.EnumerateObject())
        {
            string name = property.Name;
            bool isNew = seen is null ? !names.Contains(name) : seen.Add(name);
            if (isNew)
            {
                names.Add(name);
            }
        }
        return names;
    }

    /// <summary>The text of each element of an array (see the type's remarks); empty for any other kind.</summary>
    public IReadOnlyList<string?> AsTextList()
    {
        if (_element.ValueKind != JsonValueKind.Array)
        {
            return [];
        }
        var texts = new string?[_element.GetArrayLength()];
        int i = 0;
        foreach (JsonElement element in _element.EnumerateArray())
        {
            texts[i++] = new JsonItem(element).AsText;
        }
        return texts;
    }

    private static bool ReadSwitchText(string text)
    {
        if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        return text.Length > 0;
    }
}
