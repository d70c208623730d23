/*
 * Validates the merged options of a start and describes each broken rule in a sentence meant for
 * the user. Check runs through independent rules and gathers their messages, so one start can
 * report several mistakes; an empty list means the options may be used. The kit-server and
 * data-folder rules live in helpers that explain why a value is refused. Nothing is created on
 * disk: the folder rule only looks.
 */
using CityFare.Platform.Addresses;

namespace CityFare.App.Settings;

/// <summary>Checks a start's options before anything is opened or written.</summary>
public static class OptionRules
{
    public static List<string> Check(LaunchOptions o)
    {
        var s = o.Settings;
        var errors = new List<string>();
        if (!PackageName.IsValid(s.AppId))
        {
            errors.Add($"App id '{s.AppId}' is not in package-name form (for example com.cityfare.taxi).");
        }
        if (!IsAllowedKitServer(s.KitServerUrl, out var why))
        {
            errors.Add($"Kit server URL '{s.KitServerUrl}' {why}.");
        }
        // The bounds themselves are allowed: 640x360 and 7680x4320 pass, while 639x360 is refused.
        if (s.Width is < 640 or > 7680 || s.Height is < 360 or > 4320)
        {
            errors.Add($"Window size {s.Width}x{s.Height} is outside 640x360 … 7680x4320.");
        }
        if (!Platform.Rendering.DisplaySettings.FrameLimits.Contains(s.FrameLimit))
        {
            errors.Add($"Frame limit {s.FrameLimit} is not one of 30, 60, 120 or 0 (unlimited).");
        }
        // The finite test is needed because NaN compares false with both bounds and would
        // otherwise pass the range check. The other checks of doubles below use it for the same
        // reason.
        if (!double.IsFinite(s.WebBoundSeconds) || s.WebBoundSeconds is < 0.1 or > 60)
        {
            errors.Add($"Web bound {s.WebBoundSeconds} s is outside 0.1 … 60 seconds.");
        }
        foreach (var (network, fill) in s.AdFill)
        {
            if (!AppSettings.AdFillNetworks.Contains(network))
            {
                errors.Add($"Ad fill names an unknown network '{network}'; known are {string.Join(", ", AppSettings.AdFillNetworks)}.");
            }
            if (!double.IsFinite(fill) || fill is < 0 or > 1)
            {
                errors.Add($"Ad fill of {network} is {fill}; it must be from 0 to 1.");
            }
        }
        if (s.DataDir is { } dir && DataFolderProblem(dir) is { } problem)
        {
            errors.Add($"Data folder '{dir}' {problem}.");
        }
        if (!double.IsFinite(o.ScreenshotAfter) || o.ScreenshotAfter < 0)
        {
            errors.Add("--screenshot-after must be zero or more seconds.");
        }
        if (o.ExitAfter is { } exit && (!double.IsFinite(exit) || exit <= 0))
        {
            errors.Add("--exit-after must be more than zero seconds.");
        }
        if (o.ScreenshotPath is { } shot && (shot.Length == 0 || !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)))
        {
            errors.Add("--screenshot must name a .png file.");
        }
        if (o.RecordAudioPath is { } wav && (wav.Length == 0 || !wav.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)))
        {
            errors.Add("--record-audio must name a .wav file.");
        }
        // Matters only when a screenshot is wanted. With the default delay of 3, an exit after 2
        // seconds is refused, while an exit after exactly 3 is accepted.
        if (o.ScreenshotPath is not null && o.ExitAfter is { } end && end < o.ScreenshotAfter)
        {
            errors.Add("--exit-after comes before --screenshot-after; the screenshot would never be taken.");
        }
        return errors;
    }

    /// <summary>The platform's one kit-server rule: HTTPS anywhere; plain HTTP only to this machine (127.0.0.0/8, localhost, [::1]).</summary>
    public static bool IsAllowedKitServer(string url, out string why)
    {
        // A null problem becomes the empty string, which is what marks the URL as allowed;
        // otherwise the text completes the sentence begun in Check.
        why = KitServerUrl.Problem(url) ?? "";
        return why.Length == 0;
    }

    /// <summary>Why a data folder cannot be used, or null; checked before anything is created.</summary>
    private static string? DataFolderProblem(string dir)
    {
        if (string.IsNullOrWhiteSpace(dir) || dir.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            return "is not a usable path";
        }
        string full;
        try
        {
            full = Path.GetFullPath(dir);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "is not a usable path";
        }
        // Climbs from the folder towards the root, and the nearest entry that exists decides. If
        // a/b/c is wanted and only a exists as a folder, the result is null; if a/b is a file,
        // that file is named. GetDirectoryName gives null above the root, which ends the loop.
        for (var at = full; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (File.Exists(at))
            {
                return $"cannot be made: '{at}' is a file";
            }
            if (Directory.Exists(at))
            {
                return null;
            }
        }
        return null;
    }
}
