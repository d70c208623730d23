using System.Globalization;
using System.Text;
using System.Text.Json;
using CityFare.CrashWriter;
using CityFare.Platform.Diagnostics;
using CityFare.Platform.Sdk.Analytics;
using CityFare.Platform.Storage;

namespace CityFare.Reliability.Tests.Crash;

/// <summary>
/// What must hold in the crash writer's data folder after each kill: the preferences load
/// without a damaged-file line and hold one consistent state no older than the last step reported,
/// and every analytics file holds whole JSON event lines, an event for every reported step among
/// them, and still begins with every whole line it held after the kill before. A kill inside a
/// write may leave the start of that one unreported line at the end of the file (the system can
/// stop a write short); the next append must cut it off, so it never runs into a later line.
/// One instance follows one folder from kill to kill.
/// </summary>
public sealed class CrashedFolderCheck(string folder)
{
    private readonly EventFile _flurry = new(Path.Combine(folder, AnalyticsEventFile.FolderName, DesktopFlurrySdk.ServiceName + ".jsonl"), CrashWriterKeys.FlurryEvent);
    private readonly EventFile _engine = new(Path.Combine(folder, AnalyticsEventFile.FolderName, DesktopEngineAnalyticsSdk.ServiceName + ".jsonl"), CrashWriterKeys.EngineEvent);
    private int _counter;

    /// <summary>
    /// The problems found after a run that reported <paramref name="reportedSteps"/>, each a readable sentence
    /// (empty when the folder is sound), and the lines the kill left cut short at the end of a file.
    /// </summary>
    public (List<string> Problems, List<string> CutLines) Check(IReadOnlyList<int> reportedSteps)
    {
        var problems = new List<string>();
        var cutLines = new List<string>();
        _counter = CheckPreferences(reportedSteps, problems);
        _flurry.Check(reportedSteps, problems, cutLines);
        _engine.Check(reportedSteps, problems, cutLines);
        return (problems, cutLines);
    }

    private int CheckPreferences(IReadOnlyList<int> reportedSteps, List<string> problems)
    {
        var log = new PlatformLog();
        var prefs = new StoredPreferences(folder, log);
        problems.AddRange(log.Lines.Select(l => "loading the preferences logged: " + l.Text));
        problems.AddRange(Directory.EnumerateFiles(folder, StoredPreferences.FileName + ".damaged-*").Select(f => "damaged file left: " + Path.GetFileName(f)));

        var counter = prefs.GetInt(CrashWriterKeys.Counter);
        var atLeast = Math.Max(_counter, reportedSteps.Count > 0 ? reportedSteps[^1] : 0);
        if (counter < atLeast)
        {
            problems.Add($"counter is {counter}, but step {atLeast} was flushed before the kill");
        }
        // The file is one snapshot: every slot holds the last step at or below the counter that wrote it.
        for (var slot = 0; slot < CrashWriterKeys.Slots; slot++)
        {
            var expected = counter - (((counter - slot) % CrashWriterKeys.Slots) + CrashWriterKeys.Slots) % CrashWriterKeys.Slots;
            var key = CrashWriterKeys.SlotKey(slot);
            if (expected >= 1 ? prefs.GetInt(key, -1) != expected : prefs.HasKey(key))
            {
                problems.Add($"{key} is {prefs.GetInt(key, -1)} with counter {counter}; expected {(expected >= 1 ? expected : "no value")}");
            }
        }
        return counter;
    }

    /// <summary>One analytics file, with the whole lines it held at the last check.</summary>
    private sealed class EventFile(string path, Func<int, string> eventOfStep)
    {
        private static readonly byte[] LineStart = Encoding.UTF8.GetBytes("{\"time\":\"");
        private readonly string _name = Path.GetFileName(path);
        private byte[] _before = [];

        public void Check(IReadOnlyList<int> reportedSteps, List<string> problems, List<string> cutLines)
        {
            var bytes = File.Exists(path) ? File.ReadAllBytes(path) : [];
            var whole = bytes[..LastLineEnd(bytes)];
            CheckStillHolds(bytes, problems);
            _before = whole;
            if (whole.Length < bytes.Length)
            {
                var cut = bytes[whole.Length..];
                var text = string.Create(CultureInfo.InvariantCulture, $"{_name} ends in a line cut short at byte {bytes.Length} ({cut.Length} bytes after its last line break): {Tail(bytes)}");
                // Only the start of an event line can be left by a write stopped short: anything else is damage.
                var common = Math.Min(cut.Length, LineStart.Length);
                (cut.AsSpan(0, common).SequenceEqual(LineStart.AsSpan(0, common)) && !cut.AsSpan().Contains((byte)0) ? cutLines : problems).Add(text);
            }
            var names = Names(whole, problems);
            var missing = reportedSteps.Where(step => !names.Contains(eventOfStep(step))).ToList();
            if (missing.Count > 0)
            {
                var held = names.Count(n => reportedSteps.Any(step => eventOfStep(step) == n));
                problems.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{_name} lacks the events of reported steps {string.Join(", ", missing)} ({held} of the {reportedSteps.Count} reported steps {reportedSteps[0]}–{reportedSteps[^1]} are there); " +
                    $"it holds {bytes.Length} bytes, {names.Count} distinct event names, and ends: {Tail(bytes)}"));
            }
        }

        /// <summary>Events are only appended: the whole lines the file held after the last kill must still begin it.</summary>
        private void CheckStillHolds(byte[] bytes, List<string> problems)
        {
            var same = 0;
            while (same < _before.Length && same < bytes.Length && _before[same] == bytes[same])
            {
                same++;
            }
            if (same < _before.Length)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{_name} no longer begins with the {_before.Length} bytes of whole lines it held after the last kill: it now holds {bytes.Length} bytes, which differ from byte {same} on; " +
                    $"before: {Excerpt(_before, same)}; now: {Excerpt(bytes, same)}"));
            }
        }

        /// <summary>The event names of a file that must hold one JSON object per line.</summary>
        private HashSet<string> Names(byte[] bytes, List<string> problems)
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            var lineNumber = 0;
            foreach (var line in Encoding.UTF8.GetString(bytes).Split('\n'))
            {
                lineNumber++;
                if (line.Length == 0)
                {
                    continue;
                }
                try
                {
                    using var json = JsonDocument.Parse(line);
                    if (json.RootElement.ValueKind != JsonValueKind.Object ||
                        !json.RootElement.TryGetProperty("name", out var eventName) || eventName.ValueKind != JsonValueKind.String)
                    {
                        problems.Add($"{_name} line {lineNumber} is not an event object: {line}");
                        continue;
                    }
                    names.Add(eventName.GetString()!);
                }
                catch (JsonException ex)
                {
                    problems.Add($"{_name} line {lineNumber} is not JSON ({ex.Message}): {line}");
                }
            }
            return names;
        }

        /// <summary>The length of the file's whole lines: the offset just after its last line break.</summary>
        private static int LastLineEnd(byte[] bytes) => Array.LastIndexOf(bytes, (byte)'\n') + 1;

        private static string Tail(byte[] bytes) => Excerpt(bytes, bytes.Length);

        /// <summary>The text around <paramref name="at"/>: up to 200 bytes before it and 200 after, with zero bytes shown.</summary>
        private static string Excerpt(byte[] bytes, int at)
        {
            var from = Math.Max(0, at - 200);
            var to = Math.Min(bytes.Length, at + 200);
            return "«" + Encoding.UTF8.GetString(bytes[from..to]).Replace("\0", "\\0", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal) + "»";
        }
    }
}
