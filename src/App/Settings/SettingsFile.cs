/*
 * Reads a JSON settings file into AppSettings and collects the problems as messages instead of
 * throwing them. Load handles a missing or unreadable file, Read goes through the top-level
 * members, and ReadFill takes the nested AdFill object. All three share one error list, so a
 * single pass reports every bad member. A member that fails leaves its setting as it was, and the
 * rest still apply.
 */
using System.Text.Json;

namespace CityFare.App.Settings;

/// <summary>
/// Reads the settings file: a JSON object whose members override the defaults. A missing file
/// means defaults; a member of the wrong kind, an unknown member or unreadable JSON is an error.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "appsettings.json";

    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Looks beside the program, not in the current directory.
    /// </summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>
    /// Gives usable settings even when something was wrong, so the caller has to look at Errors to
    /// tell a bad file from a good one.
    /// </summary>
    public static (AppSettings Settings, List<string> Errors) Load(string path)
    {
        var errors = new List<string>();
        // File.Exists is also false for a folder, so such a path gives defaults without an error.
        if (!File.Exists(path))
        {
            return (new AppSettings(), errors);
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), Options);
            // Read runs before the document is disposed and copies out strings, numbers and flags,
            // so no JsonElement outlives it.
            return (Read(doc.RootElement, errors, path), errors);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            errors.Add($"Settings file {path} could not be read: {ex.Message}");
            return (new AppSettings(), errors);
        }
    }

    private static AppSettings Read(JsonElement root, List<string> errors, string path)
    {
        var s = new AppSettings();
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"Settings file {path} must hold a JSON object.");
            return s;
        }
        // A name given twice is visited twice and the later valid value wins: Width 800 followed
        // by Width 1024 gives 1024.
        foreach (var member in root.EnumerateObject())
        {
            var v = member.Value;
            var where = $"Settings file {path}: \"{member.Name}\"";
            // Names match by exact case, so "width" is reported as unknown.
            switch (member.Name)
            {
                case "KitServerUrl" when v.ValueKind == JsonValueKind.String:
                    s = s with { KitServerUrl = v.GetString()! };
                    break;
                case "AppId" when v.ValueKind == JsonValueKind.String:
                    s = s with { AppId = v.GetString()! };
                    break;
                case "DataDir" when v.ValueKind is JsonValueKind.String or JsonValueKind.Null:
                    // Null and "" both mean the platform's default folder.
                    s = s with { DataDir = v.ValueKind == JsonValueKind.Null || v.GetString() is "" ? null : v.GetString() };
                    break;
                // A number that is not a whole 32-bit value, such as 1280.5, fails this guard and
                // falls to the wrong-kind case below.
                case "Width" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var w):
                    s = s with { Width = w };
                    break;
                case "Height" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var h):
                    s = s with { Height = h };
                    break;
                case "Fullscreen" when v.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    s = s with { Fullscreen = v.GetBoolean() };
                    break;
                case "FrameLimit" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var limit):
                    s = s with { FrameLimit = limit };
                    break;
                case "Quality" when v.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    s = s with { Quality = v.GetBoolean() };
                    break;
                case "WebBoundSeconds" when v.ValueKind == JsonValueKind.Number:
                    s = s with { WebBoundSeconds = v.GetDouble() };
                    break;
                case "KitInspector" when v.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    s = s with { KitInspector = v.GetBoolean() };
                    break;
                case "AdFill" when v.ValueKind == JsonValueKind.Object:
                    s = s with { AdFill = ReadFill(v, errors, where) };
                    break;
                // Reached only when a known name failed its guard above, so it must stay after
                // those cases. A new setting needs its name here as well as its own case, or a
                // value of the wrong kind would be reported as an unknown setting.
                case "KitServerUrl" or "AppId" or "DataDir" or "Width" or "Height" or "Fullscreen" or "FrameLimit" or "Quality" or "WebBoundSeconds" or "KitInspector" or "AdFill":
                    errors.Add($"{where} has a value of the wrong kind ({v.ValueKind}).");
                    break;
                default:
                    errors.Add($"{where} is not a known setting.");
                    break;
            }
        }
        return s;
    }

    /// <summary>
    /// Builds a fresh dictionary, so a second AdFill member replaces the first as a whole and does
    /// not merge with it.
    /// </summary>
    private static Dictionary<string, double> ReadFill(JsonElement v, List<string> errors, string where)
    {
        var fill = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var network in v.EnumerateObject())
        {
            if (network.Value.ValueKind == JsonValueKind.Number)
            {
                fill[network.Name] = network.Value.GetDouble();
            }
            else
            {
                // Only this network is left out; the others keep their values.
                errors.Add($"{where}.\"{network.Name}\" must be a number from 0 to 1.");
            }
        }
        return fill;
    }
}
