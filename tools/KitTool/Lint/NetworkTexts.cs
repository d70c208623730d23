using CityFare.Kit.Ads;
using CityFare.Platform.Json;

namespace CityFare.KitTool.Lint;

/// <summary>Network lists as the kit read them, and why an entry became NONE.</summary>
internal static class NetworkTexts
{
    /// <summary>The network texts the kit converts to a network: every text it defines, less those it reads as NONE ("Vungle").</summary>
    private static readonly string[] Known =
    [
        .. new[]
        {
            RkConstants.KEY_Admob, RkConstants.KEY_Unity, RkConstants.KEY_RkAds, RkConstants.KEY_Applovin,
            RkConstants.KEY_Facebook, RkConstants.KEY_IronSource, RkConstants.KEY_Vungle, RkConstants.KEY_Mopub,
        }.Where(t => RkUtils.GetNetworkNameEnumFromString(t) != AdNetworkName.NONE),
    ];

    /// <summary>The networks in order, each NONE with the text it came from; "no networks" for an empty list.</summary>
    public static string Waterfall(AdNetworkName[]? networks, JsonItem texts) =>
        networks is { Length: > 0 }
            ? string.Join(" > ", networks.Select((n, i) => Display(n, texts[i])))
            : "no networks";

    public static string Display(AdNetworkName network, JsonItem text) =>
        network == AdNetworkName.NONE ? "NONE (" + Describe.Value(text) + ")" : network.ToString();

    /// <summary>A warning for each entry of <paramref name="networks"/> that the kit read as NONE.</summary>
    public static void CheckNone(LintReport report, string listPath, AdNetworkName[]? networks, JsonItem texts)
    {
        var list = networks ?? [];
        for (var i = 0; i < list.Length; i++)
        {
            if (list[i] == AdNetworkName.NONE)
            {
                report.Warn(DocumentShape.Element(listPath, i), WhyNone(texts[i]));
            }
        }
    }

    private static string WhyNone(JsonItem item)
    {
        var text = item.AsText;
        var reads = Describe.Value(item) + " reads as NONE";
        if (text == RkConstants.KEY_Vungle)
        {
            return reads + ": the kit has no Vungle network";
        }
        if (Known.FirstOrDefault(k => string.Equals(k, text, StringComparison.OrdinalIgnoreCase)) is { } sameLetters)
        {
            return reads + ": network texts must match letter case exactly (did you mean " + Describe.Quote(sameLetters) + "?)";
        }
        var hint = Suggestion.Hint(text, Known);
        return reads + ": not a network the kit knows" + (hint.Length > 0 ? hint : " (it knows " + Describe.List(Known) + ")");
    }
}
