/*
 * Pins what lint-analytics reports for an analytics document. Each test writes its document in
 * full, passes it to LintRun.Analytics and checks the warnings, the fact lines under a label or
 * the kit's log. One table pairs documents with their single warning; the other tests cover the
 * packaged document, duplicated and missing keys, and analytics switched off.
 */
using CityFare.Kit.Analytics;
using CityFare.KitTool.Lint;

namespace CityFare.KitTool.Tests;

/// <summary>lint-analytics: how the kit reads an analytics document, and its warnings.</summary>
public sealed class AnalyticsLintTests : IDisposable
{
    private readonly LintRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Each document must be sound apart from one point, since the whole list of warnings is
    /// compared. FlurryID is needed for that: without it, or with it empty, a document that turns
    /// analytics on warns that Flurry is not started. OneSignalID and DebugMode may be left out
    /// freely, as several rows do. The empty array gives only the warning about the document
    /// itself, not a second one for the missing AnalyticsEnabled.
    /// </summary>
    public static TheoryData<string, string> OneWarningEach => new()
    {
        {
            """{ "DebugMode": true, "AnalyticsIDs": { "FlurryID": "key-1" } }""",
            "AnalyticsEnabled: not given, so analytics are off"
        },
        {
            """{ "AnalyticsEnabled": 0, "AnalyticsIDs": { "FlurryID": "key-1" } }""",
            "AnalyticsEnabled: the number 0, which the kit reads as on; write true or false"
        },
        {
            """{ "AnalyticsEnabled": true, "DebugMode": "maybe", "AnalyticsIDs": { "FlurryID": "key-1" } }""",
            "DebugMode: \"maybe\", which the kit reads as on; write true or false"
        },
        {
            """{ "AnalyticsEnabled": true, "DebugMode": false }""",
            "AnalyticsIDs: not given, so the kit logs \"Error in json response format\" and keeps the app's own identifiers"
        },
        {
            """{ "AnalyticsEnabled": true, "AnalyticsIDs": ["key-1"] }""",
            "AnalyticsIDs: an array, not an object: the kit reads it as not given, so the kit logs \"Error in json response format\" and keeps the app's own identifiers"
        },
        {
            """{ "AnalyticsEnabled": true, "AnalyticsIDs": { "FlurryID": "" } }""",
            "AnalyticsIDs.FlurryID: empty, so Flurry is not started (the kit logs \"Flurry Id empty\")"
        },
        {
            """{ "AnalyticsEnabled": true, "AnalyticsIDs": { "OneSignalID": "o-1" } }""",
            "AnalyticsIDs.FlurryID: not given, so Flurry is not started (the kit logs \"Flurry Id empty\")"
        },
        {
            """{ "AnalyticsEnabled": true, "AnalyticsIDs": { "FlurryID": "key-1", "Flurry": "key-2" } }""",
            "AnalyticsIDs.Flurry: not a key the kit reads (did you mean \"FlurryID\"?)"
        },
        {
            """{ "AnalyticsEnabled": true, "AnalyticsIDs": { "FlurryID": "key-1", "FlurryID": "key-2" } }""",
            "AnalyticsIDs: \"FlurryID\" is written 2 times; the kit reads only the last one"
        },
        {
            """[]""",
            "document: a JSON array, not an object: the kit finds none of its keys in it, so analytics are off"
        },
    };

    [Theory]
    [MemberData(nameof(OneWarningEach))]
    public void Each_surprising_reading_gives_its_warning(string document, string warning)
    {
        var report = _run.Analytics(document);

        Assert.Equal([warning], report.Warnings);
        Assert.Equal(ExitCodes.Warnings, report.ExitCode);
    }

    [Fact]
    public void The_packaged_AnalyticsData_lints_clean_and_shows_its_reading()
    {
        var report = _run.Analytics(LintRun.Packaged(RkAnalyticConstants.FILE_PATH_AnalyticData));

        Assert.Empty(report.Warnings);
        Assert.Equal(["on"], report.FactLines("Analytics"));
        Assert.Equal(["off"], report.FactLines("Debug mode"));
        Assert.Equal(["Flurry and the engine's analytics service start once this document is applied"], report.FactLines("Start-up"));
        // An empty OneSignalID is reported as a fact and leaves the document clean, while an empty
        // FlurryID would be a warning.
        Assert.Equal(
            ["FlurryID     CITYFARE-DESKTOP-FLURRY-KEY", "OneSignalID  empty (kept; no service of the app uses it)"],
            report.FactLines("Identifiers"));
        Assert.Equal(["RkAnalyticsManager: Analytics are enabled From Server Side"], report.KitLog);
    }

    [Fact]
    public void A_duplicated_identifier_shows_the_value_the_kit_keeps()
    {
        var report = _run.Analytics("""{ "AnalyticsEnabled": true, "AnalyticsIDs": { "FlurryID": "first", "FlurryID": "second" } }""");

        // The value is padded to the width of OneSignalID plus two, 13 characters, although the
        // document does not give that key. The warning for the duplicate is checked in the table.
        Assert.Equal("FlurryID     second", report.FactLines("Identifiers").First());
    }

    [Fact]
    public void Analytics_switched_off_read_nothing_else_and_lint_clean()
    {
        // The text "false" reads as off. With analytics on, "maybe" and an AnalyticsIDs that is no
        // object would each be warned about, so an empty list shows that neither was examined.
        var report = _run.Analytics("""{ "AnalyticsEnabled": "false", "DebugMode": "maybe", "AnalyticsIDs": 3 }""");

        Assert.Empty(report.Warnings);
        Assert.StartsWith("off: the kit reads nothing else and changes nothing", report.FactLines("Analytics").Single(), StringComparison.Ordinal);
        // A label without lines gives an empty result, so this checks that the identifiers section
        // is left out altogether.
        Assert.Empty(report.FactLines("Identifiers"));
        Assert.Equal(["RkAnalyticsManager: Analytics are Disabled From Server Side"], report.KitLog);
    }

    [Fact]
    public void Debug_mode_left_out_keeps_the_apps_own_setting()
    {
        // DebugMode is missing here, which differs from a value such as "maybe": that reads as on
        // and gives a warning.
        var report = _run.Analytics("""{ "AnalyticsEnabled": true, "AnalyticsIDs": { "FlurryID": "key-1" } }""");

        Assert.Equal(["not given: the app's own setting stays"], report.FactLines("Debug mode"));
        Assert.Empty(report.Warnings);
    }
}
