using CityFare.Kit.Core;
using CityFare.Platform.Diagnostics;
using CityFare.Platform.Engine;

namespace CityFare.Kit.Inspector;

/// <summary>The last kit log lines, newest first, with a filter button per class that wrote some.</summary>
internal static class LogPage
{
    /// <summary>At most this many class buttons besides "All".</summary>
    private const int MaxFilters = 9;

    public static void Build(InspectorContent page, Engine engine, InspectorState state, List<KitLogEntry> scratch)
    {
        var ring = KitLogRing.Of(engine);
        ring.CopyTo(scratch);
        page.Button("All classes", () => state.LogFilter = null, state.LogFilter is null);
        foreach (var source in scratch.Select(e => e.Source).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).Take(MaxFilters))
        {
            page.Button(source, () => state.LogFilter = source, state.LogFilter == source);
        }
        var shown = scratch.Where(e => state.LogFilter is null || e.Source == state.LogFilter).Reverse().ToList();
        page.Heading("KIT LOG, newest first: " + InspectorText.Count(shown.Count, "line") + (state.LogFilter is { } f ? " of " + f : "")
            + " (" + ring.Written + " written, the last " + KitLogRing.Capacity + " kept)");
        if (!RkLogsManager.instance._DebugLog)
        {
            page.Line("The kit logger's switch is off: the kit writes no lines.", InspectorTone.Bad);
        }
        foreach (var e in shown)
        {
            // Every line starts with the logger's own name; the class after it says more.
            var text = e.Line.StartsWith(RkLogsManager.Prefix, StringComparison.Ordinal) ? e.Line[RkLogsManager.Prefix.Length..] : e.Line;
            page.Line(e.Number + "  " + text, e.Channel == LogChannel.Error ? InspectorTone.Bad : InspectorTone.Normal);
        }
    }
}
