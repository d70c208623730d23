using System.Text.Json;

namespace CityFare.KitServer.Http;

/// <summary>
/// A JSON object in the data folder that maps app identifiers to the exact text answered for them
/// (a group name, or "1"/"0" for the cross-promotion switch). Read on every request so edits apply at once.
/// </summary>
internal sealed class AppMappings(string filePath, CachedFiles files)
{
    public string FilePath { get; } = filePath;

    /// <summary>The text for the app, null when the app is not listed or the file does not exist.</summary>
    /// <exception cref="InvalidDataException">The file is not an object of texts.</exception>
    public string? Find(string appIdentifier)
    {
        byte[]? json;
        try
        {
            json = files.Read(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }

        if (json is null)
        {
            return null;
        }

        Dictionary<string, string>? map;
        try
        {
            map = JsonSerializer.Deserialize<Dictionary<string, string>>(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{FilePath} is not a JSON object of texts: {e.Message}", e);
        }

        return map is not null && map.TryGetValue(appIdentifier, out string? text) ? text : null;
    }
}
