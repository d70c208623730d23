using System.Text;
using System.Text.Json;
using CityFare.CrashWriter;
using CityFare.Platform.Diagnostics;
using CityFare.Platform.Sdk.Analytics;
using CityFare.Platform.Storage;

namespace CityFare.Reliability.Tests.Crash;

/// <summary>
/// What must hold in the crash writer's data folder after it was killed: the preferences load
/// without a damaged-file line and hold one consistent state no older than the last step reported,
/// and every analytics file holds whole JSON lines, including an event for every reported step.
/// </summary>
public static class CrashedFolderCheck
{
    /// <summary>The problems found, each a readable sentence; empty when the folder is sound.</summary>
    public static List<string> Problems(string folder, int previousCounter, IReadOnlyList<int> reportedSteps, out int counter)
    {
        var problems = new List<string>();
        counter = CheckPreferences(folder, previousCounter, reportedSteps, problems);
        var flurryNames = CheckEventFile(Path.Combine(folder, AnalyticsEventFile.FolderName, DesktopFlurrySdk.ServiceName + ".jsonl"), problems);
        var engineNames = CheckEventFile(Path.Combine(folder, AnalyticsEventFile.FolderName, DesktopEngineAnalyticsSdk.ServiceName + ".jsonl"), problems);
        foreach (var step in reportedSteps)
        {
            if (!flurryNames.Contains(CrashWriterKeys.FlurryEvent(step)))
            {
                problems.Add($"flurry event of reported step {step} is missing");
            }
            if (!engineNames.Contains(CrashWriterKeys.EngineEvent(step)))
            {
                problems.Add($"engine event of reported step {step} is missing");
            }
        }
        return problems;
    }

    private static int CheckPreferences(string folder, int previousCounter, IReadOnlyList<int> reportedSteps, List<string> problems)
    {
        var log = new PlatformLog();
        var prefs = new StoredPreferences(folder, log);
        problems.AddRange(log.Lines.Select(l => "loading the preferences logged: " + l.Text));
        problems.AddRange(Directory.EnumerateFiles(folder, StoredPreferences.FileName + ".damaged-*").Select(f => "damaged file left: " + Path.GetFileName(f)));

        var counter = prefs.GetInt(CrashWriterKeys.Counter);
        var atLeast = Math.Max(previousCounter, reportedSteps.Count > 0 ? reportedSteps[^1] : 0);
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

    /// <summary>The event names in a file that must end with a line break and hold one JSON object per line.</summary>
    private static HashSet<string> CheckEventFile(string path, List<string> problems)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            return names;
        }
        var bytes = File.ReadAllBytes(path);
        var name = Path.GetFileName(path);
        if (bytes.Length > 0 && bytes[^1] != (byte)'\n')
        {
            problems.Add($"{name} ends in a partial line: {Encoding.UTF8.GetString(bytes[Math.Max(0, bytes.Length - 80)..])}");
        }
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
                    problems.Add($"{name} line {lineNumber} is not an event object: {line}");
                    continue;
                }
                names.Add(eventName.GetString()!);
            }
            catch (JsonException ex)
            {
                problems.Add($"{name} line {lineNumber} is not JSON ({ex.Message}): {line}");
            }
        }
        return names;
    }
}
