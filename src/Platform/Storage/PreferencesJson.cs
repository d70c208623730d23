using System.Text.Json.Serialization;

namespace CityFare.Platform.Storage;

[JsonSerializable(typeof(Dictionary<string, int>))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class PreferencesJson : JsonSerializerContext;
