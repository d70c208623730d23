namespace CityFare.Platform.Json;

/// <summary>What a <see cref="JsonItem"/> holds.</summary>
public enum JsonItemKind
{
    /// <summary>Nothing: a missing member, an index out of range, or a text that did not parse.</summary>
    Absent,
    ObjectValue,
    ArrayValue,
    StringValue,
    NumberValue,
    BooleanValue,
    NullValue,
}
