/*
 * Adds the "Banner" fact to a mediation report and warns where the kit's model differs from what
 * the document seems to ask for. AddTo joins the switch, position, size and networks into one line
 * and then, if the banner entry is an object, runs the checks, which set the document's texts
 * against the values the kit made of them. The parsed networks and their texts are matched by
 * index, so both must keep the same order.
 */
using CityFare.Kit.Ads;
using CityFare.Platform.Json;

namespace CityFare.KitTool.Lint;

/// <summary>The banner as the kit read it from "BanerAd", and where that differs from what the document seems to say.</summary>
internal static class BannerLint
{
    private static readonly string Path = DocumentShape.Child(RkConstants.KEY_ADTYPE, RkConstants.KEY_BanerAd);

    /// <summary>Only these networks have a banner step in the kit; the first listed network decides.</summary>
    private static readonly AdNetworkName[] BannerNetworks = [AdNetworkName.ADMOB, AdNetworkName.IRONSOURCE, AdNetworkName.APPLOVIN];

    /// <summary>
    /// Used only for the hint and the list in the position warning; how a text is read is decided
    /// by the kit.
    /// </summary>
    private static readonly string[] PositionTexts =
    [
        RkConstants.KEY_BannerPos_TopCentre, RkConstants.KEY_BannerPos_TopLeft, RkConstants.KEY_BannerPos_TopRight,
        RkConstants.KEY_BannerPos_BottomCentre, RkConstants.KEY_BannerPos_BottomLeft, RkConstants.KEY_BannerPos_BottomRight,
    ];

    public static void AddTo(LintReport report, JsonItem document, RkBannerMediation banner)
    {
        var texts = document[RkConstants.KEY_Network];
        // A null list counts as empty for the fact and the first-network check, while CheckNone
        // receives the unchanged value.
        var networks = banner._adNetworkName ?? [];
        report.Fact("Banner", string.Join(", ",
            Describe.OnOff(banner._isEnabled),
            PositionText(document, banner),
            SizeText(document, banner),
            NetworkText(networks, texts)));

        // Without an object there are no texts to compare, and the fact above already describes
        // the resulting banner.
        if (document.Kind != JsonItemKind.ObjectValue)
        {
            return;
        }
        CheckPosition(report, document[RkConstants.KEY_Position], banner._position);
        CheckSize(report, document[RkConstants.KEY_Size]);
        NetworkTexts.CheckNone(report, DocumentShape.Child(Path, RkConstants.KEY_Network), banner._adNetworkName, texts);
        CheckFirstNetwork(report, banner._isEnabled, networks, texts);
    }

    private static string PositionText(JsonItem document, RkBannerMediation banner)
    {
        var text = document[RkConstants.KEY_Position];
        // The source is added only when Top is a fallback; a position that the text really named
        // stands alone.
        return FellBackToTop(text.AsText, banner._position)
            ? $"{banner._position} ({(text.IsPresent ? "from " + Describe.Value(text) : "no \"Position\"")})"
            : banner._position.ToString();
    }

    private static string SizeText(JsonItem document, RkBannerMediation banner)
    {
        var text = document[RkConstants.KEY_Size];
        return text.IsPresent && text.AsText != RkConstants.KEY_BannerSize_Banner
            ? $"size {banner._size} (from {Describe.Value(text)})"
            : $"size {banner._size}";
    }

    private static string NetworkText(AdNetworkName[] networks, JsonItem texts)
    {
        if (networks.Length == 0)
        {
            return "no networks";
        }
        var first = "network " + NetworkTexts.Display(networks[0], texts[0]);
        if (networks.Length == 1)
        {
            return first;
        }
        // Skip restarts the index at 0, hence the + 1: the second network has i = 0 and its text
        // is texts[1].
        var rest = networks.Skip(1).Select((n, i) => NetworkTexts.Display(n, texts[i + 1]));
        return first + " (then " + Describe.List(rest) + ": never used, only the first network shows a banner)";
    }

    /// <summary>
    /// Top results from the top-centre text or from falling back, so Top with any other text, null
    /// included, means a fallback. The fact and the warning share this test and therefore agree.
    /// </summary>
    private static bool FellBackToTop(string? text, BannerPosition position) =>
        position == BannerPosition.Top && text != RkConstants.KEY_BannerPos_TopCentre;

    private static void CheckPosition(LintReport report, JsonItem text, BannerPosition position)
    {
        if (!FellBackToTop(text.AsText, position))
        {
            return;
        }
        var where = DocumentShape.Child(Path, RkConstants.KEY_Position);
        var top = $"the banner goes to Top ({RkConstants.KEY_BannerPos_TopCentre})";
        if (!text.IsPresent)
        {
            report.Warn(where, "not given, so " + top);
            return;
        }
        // When there is no hint to give, the message lists the known positions instead.
        var hint = Suggestion.Hint(text.AsText, PositionTexts);
        report.Warn(where, $"{Describe.Value(text)} is not a position the kit knows, so {top}"
            + (hint.Length > 0 ? hint : " (it knows " + Describe.List(PositionTexts) + ")"));
    }

    private static void CheckSize(LintReport report, JsonItem text)
    {
        // The same condition as in SizeText, so the warning goes with a fact that names the source
        // text; change both together.
        if (text.IsPresent && text.AsText != RkConstants.KEY_BannerSize_Banner)
        {
            report.Warn(
                DocumentShape.Child(Path, RkConstants.KEY_Size),
                $"{Describe.Value(text)} is read as {BannerSize.Banner}: the kit gives every banner from a document the standard size");
        }
    }

    private static void CheckFirstNetwork(LintReport report, bool enabled, AdNetworkName[] networks, JsonItem texts)
    {
        // NONE stands for an empty list. It is not among BannerNetworks, so an enabled banner
        // without networks reaches the warning without indexing into the empty array.
        var first = networks.Length > 0 ? networks[0] : AdNetworkName.NONE;
        if (enabled && !BannerNetworks.Contains(first))
        {
            var why = networks.Length == 0 ? "no network is listed" : $"its first network, {NetworkTexts.Display(first, texts[0])}, has no banner in the kit";
            report.Warn(DocumentShape.Child(Path, RkConstants.KEY_Network), $"the banner is on but {why}: no banner is shown");
        }
        else if (!enabled && first == AdNetworkName.IRONSOURCE)
        {
            // IronSource is the one network warned about here, because turning the banner off does
            // not stop its banner from loading.
            report.Warn(
                DocumentShape.Child(Path, RkConstants.KEY_Enabled),
                "the banner is off, but IronSource is its first network: the kit loads the IronSource banner anyway");
        }
    }
}
