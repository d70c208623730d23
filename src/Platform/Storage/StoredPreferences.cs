using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using CityFare.Platform.Diagnostics;

namespace CityFare.Platform.Storage;

/// <summary>
/// Persistent 32-bit integers by string key; a missing key reads 0. Kept in one JSON file.
/// Writes mark the store dirty; <see cref="Flush"/> writes a temporary file, flushes it to disk and
/// puts it in the file's place in one step, the file it replaces kept as <see cref="BackupSuffix"/>,
/// so a crash leaves either the old or the new file, never half of one. A member that does not hold a
/// 32-bit integer is dropped alone, with a line, and a copy of the file is kept aside. A file that
/// cannot be read as a whole is moved aside and every complete integer member still in it is kept,
/// over the values of the save before it; the line says what was kept and what was lost. A byte
/// order mark and UTF-16 are accepted.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "The JSON writer holds no resources: it writes into a kept buffer and is reset for every flush.")]
public sealed class StoredPreferences
{
    public const string FileName = "preferences.json";

    /// <summary>The file as the save before the last one left it, read only when the file itself is damaged.</summary>
    public const string BackupSuffix = ".bak";

    private const int SpareKeys = 64;

    private static readonly FileStreamOptions TemporaryWrite = UnbufferedPrivateWrite();

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly PlatformLog _log;
    private readonly string _tempPath;
    private readonly string _backupPath;
    private readonly Func<string, Stream> _openTemporary;

    // Kept between flushes, so a save during play allocates next to nothing once the buffer has grown.
    private readonly ArrayBufferWriter<byte> _text = new(1024);
    private readonly Utf8JsonWriter _json;
    private bool _lastFlushFailed;
    // After DeleteAll the values forgotten must not stay behind in the backup.
    private bool _dropBackup;

    public StoredPreferences(string folder, PlatformLog log)
        : this(folder, log, OpenTemporary)
    {
    }

    /// <summary>A store whose temporary file is opened by <paramref name="openTemporary"/>; tests give a disk that fills up.</summary>
    internal StoredPreferences(string folder, PlatformLog log, Func<string, Stream> openTemporary)
    {
        _log = log;
        _openTemporary = openTemporary;
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        _tempPath = FilePath + ".tmp";
        _backupPath = FilePath + BackupSuffix;
        _json = new Utf8JsonWriter(_text, new JsonWriterOptions { Indented = true, SkipValidation = true });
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
        _dropBackup = true;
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
            Replace(Serialize());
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

    /// <summary>
    /// Writes the text to the temporary file, flushes it to disk, then puts it in the file's place, the
    /// old file becoming the backup (a hard link where the system has them, so the file is never missing).
    /// A failed save deletes its temporary file.
    /// </summary>
    private void Replace(ReadOnlySpan<byte> text)
    {
        try
        {
            using (var stream = _openTemporary(_tempPath))
            {
                stream.Write(text);
                if (stream is FileStream file)
                {
                    file.Flush(flushToDisk: true);
                }
                else
                {
                    stream.Flush();
                }
            }
            if (File.Exists(FilePath) && !_dropBackup)
            {
                File.Replace(_tempPath, FilePath, _backupPath, ignoreMetadataErrors: true);
                return;
            }
            File.Move(_tempPath, FilePath, overwrite: true);
            if (_dropBackup)
            {
                File.Delete(_backupPath);
                _dropBackup = false;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            DeleteTemporary();
            throw;
        }
    }

    private void DeleteTemporary()
    {
        try
        {
            File.Delete(_tempPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Something else stands in its place (a folder): the next save meets it and reports it again.
        }
    }

    private static FileStream OpenTemporary(string path) => new(path, TemporaryWrite);

    private static FileStreamOptions UnbufferedPrivateWrite()
    {
        var options = DataFolder.PrivateWrite();
        // The whole text goes down in one write, so the stream needs no buffer of its own.
        options.BufferSize = 0;
        return options;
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
        byte[]? bytes = null;
        List<(string Key, string Value)> dropped;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
            dropped = Read(bytes, _values);
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            Salvage(bytes, ex.Message);
            return;
        }
        if (dropped.Count == 0)
        {
            return;
        }
        // The readable values stay; the file as it was is kept aside and the next flush writes a clean one.
        IsDirty = true;
        var kept = KeepAside(move: false);
        foreach (var (key, value) in dropped)
        {
            _log.Error($"Stored preference \"{key}\" was damaged ({value} is not a 32-bit integer) and is dropped; {kept}.");
        }
    }

    /// <summary>
    /// The file does not parse (or cannot be read at all): the values of the save before it (the backup) are taken first, then every
    /// complete integer member still readable in the file over them. The file is moved aside, so the next
    /// save does not turn it into the backup, and the next flush writes the kept values cleanly.
    /// </summary>
    private void Salvage(byte[]? bytes, string damage)
    {
        _values.Clear();
        var fromBackup = ReadBackup();
        foreach (var (key, value) in fromBackup)
        {
            _values[key] = value;
        }
        var salvaged = bytes is null
            ? new SalvagedPreferences([], ["the whole file, which could not be read"])
            : PreferencesSalvage.Read(PreferencesText.Utf8Bytes(bytes));
        foreach (var (key, value) in salvaged.Kept)
        {
            _values[key] = value;
            fromBackup.Remove(key);
        }
        IsDirty = _values.Count > 0;
        var moved = KeepAside(move: true);
        var kept = salvaged.Kept.Count == 0 ? "none from the file" : "from the file " + string.Join(", ", salvaged.Kept.Select(p => $"\"{p.Key}\" = {p.Value}"));
        var backup = fromBackup.Count == 0 ? "" : $"; from the save before it {string.Join(", ", fromBackup.Select(p => $"\"{p.Key}\" = {p.Value}"))}";
        var lost = salvaged.Lost.Count == 0 ? "nothing" : string.Join("; ", salvaged.Lost);
        _log.Error(_values.Count == 0
            ? $"Stored preferences were damaged ({damage}); {moved}; nothing could be read from it (lost: {lost}), starting from defaults."
            : $"Stored preferences were damaged ({damage}); {moved}. Kept {_values.Count} values: {kept}{backup}. Lost: {lost}.");
    }

    /// <summary>Copies or moves the file to a damaged-file name; says where it went, or why it could not go.</summary>
    private string KeepAside(bool move)
    {
        var aside = AsideName();
        try
        {
            if (move)
            {
                File.Move(FilePath, aside, overwrite: true);
            }
            else
            {
                File.Copy(FilePath, aside, overwrite: true);
            }
            return $"the file as it was is kept as {aside}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the file as it was could not be kept aside ({ex.Message})";
        }
    }

    /// <summary>The backup's values, whole or salvaged; empty when there is none or nothing in it can be read.</summary>
    private Dictionary<string, int> ReadBackup()
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(_backupPath))
            {
                return values;
            }
            var bytes = File.ReadAllBytes(_backupPath);
            try
            {
                Read(bytes, values);
            }
            catch (Exception ex) when (ex is JsonException or ArgumentException)
            {
                values.Clear();
                foreach (var (key, value) in PreferencesSalvage.Read(PreferencesText.Utf8Bytes(bytes)).Kept)
                {
                    values[key] = value;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The backup of the stored preferences, {_backupPath}, could not be read ({ex.Message}).");
        }
        return values;
    }

    /// <summary>
    /// Reads every member that holds a 32-bit integer into <paramref name="values"/> and returns the others,
    /// which are left out. Throws when the file as a whole is not a JSON object in UTF-8 or UTF-16.
    /// </summary>
    private static List<(string Key, string Value)> Read(byte[] bytes, Dictionary<string, int> values)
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
                values[member.Name] = value;
            }
            else
            {
                values.Remove(member.Name);
                dropped.Add((member.Name, member.Value.GetRawText()));
            }
        }
        return dropped;
    }

    private string AsideName() => FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
}
