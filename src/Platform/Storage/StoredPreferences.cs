using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using CityFare.Platform.Diagnostics;

namespace CityFare.Platform.Storage;

/// <summary>
/// Persistent 32-bit integers by string key; a missing key reads 0. Kept in one JSON file.
/// Writes mark the store dirty; <see cref="Flush"/> writes a temporary file and renames it
/// over the old one, so a crash leaves either the old or the new file, never half of one.
/// A file that cannot be read as a whole is moved aside and the store starts from defaults; a
/// member that does not hold a 32-bit integer is dropped alone, with a line, and a copy of the
/// file is kept aside. A byte order mark and UTF-16 are accepted.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "The JSON writer holds no resources: it writes into a kept buffer and is reset for every flush.")]
public sealed class StoredPreferences
{
    public const string FileName = "preferences.json";

    private const int SpareKeys = 64;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly PlatformLog _log;
    private readonly string _tempPath;

    // Kept between flushes, so a save during play allocates next to nothing once the buffer has grown.
    private readonly ArrayBufferWriter<byte> _text = new(1024);
    private readonly Utf8JsonWriter _json;
    // One of the two: libc on Linux, where a save then allocates nothing; a FileStream elsewhere.
    private readonly PosixFile? _posixFile;
    private readonly FileStreamOptions? _streamWrite;
    private bool _lastFlushFailed;

    public StoredPreferences(string folder, PlatformLog log)
    {
        _log = log;
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        _tempPath = FilePath + ".tmp";
        _json = new Utf8JsonWriter(_text, new JsonWriterOptions { Indented = true, SkipValidation = true });
        if (PosixFile.IsSupported)
        {
            _posixFile = new PosixFile(FilePath, _tempPath);
        }
        else
        {
            _streamWrite = DataFolder.PrivateWrite();
            // The whole text goes down in one write, so the stream needs no buffer of its own.
            _streamWrite.BufferSize = 0;
        }
        Load();
        // Room for the keys play adds (a first fare's cash, a level's best time), so adding one takes nothing.
        _values.EnsureCapacity(_values.Count + SpareKeys);
        WarmUpWriter();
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
        try
        {
            DataFolder.Ensure(Folder);
            if (_posixFile is not null)
            {
                _posixFile.Replace(Serialize());
            }
            else
            {
                ReplaceThroughStream(Serialize(), _streamWrite!);
            }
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

    private void ReplaceThroughStream(ReadOnlySpan<byte> text, FileStreamOptions options)
    {
        using (var stream = new FileStream(_tempPath, options))
        {
            stream.Write(text);
            stream.Flush(flushToDisk: true);
        }
        File.Move(_tempPath, FilePath, overwrite: true);
    }

    /// <summary>The values as an indented JSON object, one member per key in the dictionary's order.</summary>
    private ReadOnlySpan<byte> Serialize()
    {
        _text.ResetWrittenCount();
        _json.Reset(_text);
        _json.WriteStartObject();
        foreach (var (key, value) in _values)
        {
            _json.WriteNumber(key, value);
        }
        _json.WriteEndObject();
        _json.Flush();
        return _text.WrittenSpan;
    }

    /// <summary>
    /// The JSON writer's first member sets up its tables (about 35 kB); written here, at start, into the
    /// kept buffer only, it does not come with the first save in play.
    /// </summary>
    private void WarmUpWriter()
    {
        _json.Reset(_text);
        _json.WriteStartObject();
        _json.WriteNumber("CASH", 0);
        _json.WriteEndObject();
        _json.Flush();
        _ = Serialize();
    }

    private void Load()
    {
        if (Directory.Exists(FilePath))
        {
            _log.Error($"Stored preferences cannot be kept: {FilePath} is a folder, not a file. Settings and progress of this run will not be saved until it is moved away.");
            return;
        }
        if (!File.Exists(FilePath))
        {
            return;
        }
        List<(string Key, string Value)> dropped;
        try
        {
            dropped = Read(File.ReadAllBytes(FilePath));
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _values.Clear();
            var aside = AsideName();
            try
            {
                File.Move(FilePath, aside, overwrite: true);
                _log.Error($"Stored preferences were damaged ({ex.Message}); moved to {aside}, starting from defaults.");
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Stored preferences were damaged ({ex.Message}) and could not be moved aside ({moveEx.Message}); starting from defaults.");
            }
            return;
        }
        if (dropped.Count == 0)
        {
            return;
        }
        // The readable values stay; the file as it was is kept aside and the next flush writes a clean one.
        IsDirty = true;
        var copy = AsideName();
        string kept;
        try
        {
            File.Copy(FilePath, copy, overwrite: true);
            kept = $"the file as it was is kept as {copy}";
        }
        catch (Exception copyEx) when (copyEx is IOException or UnauthorizedAccessException)
        {
            kept = $"the file as it was could not be kept aside ({copyEx.Message})";
        }
        foreach (var (key, value) in dropped)
        {
            _log.Error($"Stored preference \"{key}\" was damaged ({value} is not a 32-bit integer) and is dropped; {kept}.");
        }
    }

    /// <summary>
    /// Reads every member that holds a 32-bit integer and returns the others, which are left out.
    /// Throws when the file as a whole is not a JSON object in UTF-8 or UTF-16.
    /// </summary>
    private List<(string Key, string Value)> Read(byte[] bytes)
    {
        using var document = JsonDocument.Parse(PreferencesText.Decode(bytes));
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"the file holds {document.RootElement.ValueKind}, not an object");
        }
        var dropped = new List<(string, string)>();
        foreach (var member in document.RootElement.EnumerateObject())
        {
            if (member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var value))
            {
                _values[member.Name] = value;
            }
            else
            {
                _values.Remove(member.Name);
                dropped.Add((member.Name, member.Value.GetRawText()));
            }
        }
        return dropped;
    }

    private string AsideName() => FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
}
