/*
 * Reports on an analytics document by letting HeadlessKit apply it and describing the manager that
 * results. A root array or disabled analytics ends the report early with the same "off" text;
 * otherwise the shape check, debug mode, start-up and identifiers follow. Values come from the
 * manager, while the document's root tells whether a key was given at all.
 */
using CityFare.Kit.Analytics;
using CityFare.Platform.Json;

namespace CityFare.KitTool.Lint;

/// <summary>Lints an analytics document: the kit's own controller applies it to a real analytics manager.</summary>
internal static class AnalyticsLint
{
    public static LintReport Lint(LintDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        using var kit = new HeadlessKit();
        var reading = kit.ReadAnalytics(document.Text);
        var report = new LintReport("Analytics document " + document.Path) { KitLog = reading.KitLog };
        var manager = reading.Manager;
        var root = document.Root;
        const string off = "off: the kit reads nothing else and changes nothing, so the app's own analytics settings stay "
            + "and this document starts no analytics service";

        // Handled first so that the warning can name the array as the cause; no schema check is
        // run on it.
        if (root.Kind == JsonItemKind.ArrayValue)
        {
            report.Fact("Analytics", off);
            report.Warn(DocumentShape.RootPath, "a JSON array, not an object: the kit finds none of its keys in it, so analytics are off");
            return report;
        }
        if (!manager._AnalyticsEnabled)
        {
            report.Fact("Analytics", off);
            DocumentShape.Check(report, document, DocumentSchemas.AnalyticsOff);
            return report;
        }

        DocumentShape.Check(report, document, DocumentSchemas.Analytics);
        report.Fact("Analytics", "on");
        // Without the key, the manager's value is not something this document set, so it is not
        // printed.
        report.Fact("Debug mode", root[RkAnalyticConstants.KEY_DebugMode].IsPresent
            ? Describe.OnOff(manager._DebugMode)
            : "not given: the app's own setting stays");
        report.Fact("Start-up", reading.ServicesStart
            ? "Flurry and the engine's analytics service start once this document is applied"
            : "the analytics services are not started");

        // Testing the kind also catches a key that is present but holds no object. The manager's
        // identifiers are then not the document's and must not be listed as such.
        if (root[RkAnalyticConstants.KEY_AnalyticsIDs].Kind != JsonItemKind.ObjectValue)
        {
            report.Fact("Identifiers", "none in the document: the app's own stay");
            return report;
        }
        var ids = manager._adAnalyticsIDS;
        // The -13 left-aligns each key and pads it to 13 characters, so that the values of shorter
        // keys line up.
        report.Fact("Identifiers",
            $"{RkAnalyticConstants.KEY_FlurryID,-13}{Shown(ids._FlurryID)}",
            $"{RkAnalyticConstants.KEY_OneSignalID,-13}{Shown(ids._OneSignalID)} (kept; no service of the app uses it)");
        // A missing and an empty identifier have the same effect, and only the wording of the
        // warning tells them apart.
        if (string.IsNullOrEmpty(ids._FlurryID))
        {
            report.Warn(
                DocumentShape.Child(RkAnalyticConstants.KEY_AnalyticsIDs, RkAnalyticConstants.KEY_FlurryID),
                $"{(ids._FlurryID is null ? "not given" : "empty")}, so Flurry is not started (the kit logs \"Flurry Id empty\")");
        }
        return report;
    }

    private static string Shown(string? identifier) => identifier switch
    {
        null => "not given",
        "" => "empty",
        _ => identifier,
    };
}
