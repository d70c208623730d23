using CityFare.Kit.Ads;
using CityFare.Platform.Json;

namespace CityFare.KitTool.Lint;

/// <summary>One placement table ("Interstitial" or "Rewarded") as the kit read it: every placement's waterfall in order.</summary>
internal static class PlacementLint
{
    private static readonly string[] PlacementNames =
        [.. Enum.GetValues<PlaceholderName>().Where(p => p != PlaceholderName.NONE).Select(p => p.ToString())];

    /// <param name="table">The document's "Interstitial" or "Rewarded" member.</param>
    /// <param name="entries">The placements the kit made from it, one per member of "placeholder", in document order.</param>
    public static void AddTo(LintReport report, string tableKey, JsonItem table, PlaceHolder[]? entries)
    {
        var path = DocumentShape.Child(DocumentShape.Child(RkConstants.KEY_ADTYPE, tableKey), RkConstants.KEY_placeholder);
        var placements = table[RkConstants.KEY_placeholder];
        var names = placements.MemberNames();
        var rows = (entries ?? []).Zip(names, (entry, name) => (Entry: entry, Name: name)).ToArray();
        if (rows.Length == 0)
        {
            report.Fact(tableKey, "no placements");
            return;
        }

        var shown = rows.Select(r => r.Entry._placeholderName == PlaceholderName.NONE
            ? "NONE (" + Describe.Quote(r.Name) + ")"
            : r.Entry._placeholderName.ToString()).ToArray();
        var width = shown.Max(s => s.Length) + 2;
        var lines = rows.Select((r, i) =>
            shown[i].PadRight(width) + NetworkTexts.Waterfall(r.Entry._adNetworkName, placements[r.Name][RkConstants.KEY_Network]));
        report.Fact(tableKey, lines.First(), lines.Skip(1));

        foreach (var (entry, name) in rows)
        {
            var placementPath = DocumentShape.Child(path, name);
            if (entry._placeholderName == PlaceholderName.NONE)
            {
                report.Warn(placementPath, "not a placement name the kit knows, so it reads as NONE and no ad request ever finds it"
                    + Suggestion.Hint(name, PlacementNames));
            }
            var listPath = DocumentShape.Child(placementPath, RkConstants.KEY_Network);
            NetworkTexts.CheckNone(report, listPath, entry._adNetworkName, placements[name][RkConstants.KEY_Network]);
            if (tableKey == RkConstants.KEY_Rewarded)
            {
                CheckRewardedEnd(report, listPath, entry._adNetworkName ?? []);
            }
        }
    }

    /// <summary>
    /// A rewarded waterfall stops at the first network that has no rewarded videos (such as RkAds):
    /// later entries are never tried, and the "not available" alert is never shown.
    /// </summary>
    private static void CheckRewardedEnd(LintReport report, string listPath, AdNetworkName[] networks)
    {
        var end = Array.FindIndex(networks, n => n is not (AdNetworkName.ADMOB or AdNetworkName.UNITY
            or AdNetworkName.APPLOVIN or AdNetworkName.IRONSOURCE or AdNetworkName.FACEBOOK or AdNetworkName.NONE));
        if (end < 0)
        {
            return;
        }
        var after = networks[(end + 1)..];
        report.Warn(DocumentShape.Element(listPath, end), networks[end] + " has no rewarded videos and ends a rewarded waterfall: the kit stops there"
            + (after.Length > 0 ? ", so " + string.Join(", ", after) + " after it " + (after.Length == 1 ? "is" : "are") + " never tried" : "")
            + ", and the player is not told that no video is available");
    }
}
