using System.Text.Json;
using CityFare.Platform.Diagnostics;

namespace CityFare.Platform.Storage;

/// <summary>
/// Persistent 32-bit integers by string key; a missing key reads 0. Kept in one JSON file.
/// Writes mark the store dirty; <see cref="Flush"/> writes a temporary file and renames it
/// over the old one, so a crash leaves either the old or the new file, never half of one.
/// A damaged file is moved aside and the store starts from defaults.
/// </summary>
public sealed class StoredPreferences
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly PlatformLog _log;
    private bool _lastFlushFailed;

    public StoredPreferences(string folder, PlatformLog log)
    {
        _log = log;
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>True when a value changed since the last successful flush.</summary>
    public bool IsDirty { get; private set; }

    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) ? v : fallback;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value && !IsDirty)
        {
            return;
        }
        _values[key] = value;
        IsDirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        IsDirty = true;
    }

    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(_values, StringComparer.Ordinal);

    /// <summary>Writes the values to disk when dirty. A failure is logged once and retried on the next flush.</summary>
    public void Flush()
    {
        if (!IsDirty)
        {
            return;
        }
        var temp = FilePath + ".tmp";
        try
        {
            DataFolder.Ensure(Folder);
            using (var stream = new FileStream(temp, DataFolder.PrivateWrite()))
            {
                JsonSerializer.Serialize(stream, _values, PreferencesJson.Default.DictionaryStringInt32);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            IsDirty = false;
            _lastFlushFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_lastFlushFailed)
            {
                _log.Error($"Stored preferences could not be written to {FilePath}: {ex.Message}");
            }
            _lastFlushFailed = true;
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            var read = JsonSerializer.Deserialize(bytes, PreferencesJson.Default.DictionaryStringInt32)
                ?? throw new JsonException("the file holds null");
            foreach (var (k, v) in read)
            {
                _values[k] = v;
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _values.Clear();
            var aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff");
            try
            {
                File.Move(FilePath, aside, overwrite: true);
                _log.Error($"Stored preferences were damaged ({ex.Message}); moved to {aside}, starting from defaults.");
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Stored preferences were damaged ({ex.Message}) and could not be moved aside ({moveEx.Message}); starting from defaults.");
            }
        }
    }
}
