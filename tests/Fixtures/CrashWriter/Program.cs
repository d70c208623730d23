using System.Globalization;
using CityFare.CrashWriter;
using CityFare.Platform.Diagnostics;
using CityFare.Platform.Sdk.Analytics;
using CityFare.Platform.Storage;

// Writes stored preferences and analytics events in a loop with the game's own classes and
// prints each step's number once its preferences are flushed and its events appended, so a
// test can kill this process at any moment and check that nothing it was told about was lost.
// Each run carries on from the counter the last one left behind.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: CrashWriter DATA_FOLDER");
    return 2;
}

var folder = args[0];
var log = new PlatformLog();
var prefs = new StoredPreferences(folder, log);
var envelope = AnalyticsEnvelope.For(folder, "com.cityfare.crashwriter", log);
var flurry = new DesktopFlurrySdk(folder, log, envelope);
flurry.Start(new FlurryStartOptions("CRASH-WRITER", CrashReporting: false, LogEnabled: false, FlurryLogLevel.Error));
var engineAnalytics = new DesktopEngineAnalyticsSdk(folder, log, envelope);
engineAnalytics.GameStart();

for (var step = prefs.GetInt(CrashWriterKeys.Counter) + 1; ; step++)
{
    prefs.SetInt(CrashWriterKeys.Counter, step);
    prefs.SetInt(CrashWriterKeys.Slot(step), step);
    prefs.Flush();
    flurry.LogEvent(CrashWriterKeys.FlurryEvent(step));
    engineAnalytics.CustomEvent(CrashWriterKeys.EngineEvent(step));
    if (log.Lines.Count > 0)
    {
        // A write that failed is reported by the game's log; stop rather than claim it was kept.
        Console.Error.WriteLine(log.Lines[0].Text);
        return 1;
    }
    Console.WriteLine(step.ToString(CultureInfo.InvariantCulture));
}
