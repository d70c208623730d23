using System.Text.Json;
using System.Text.RegularExpressions;
using CityFare.Reliability.Tests.Documents;
using CsCheck;
using static CityFare.Reliability.Tests.Documents.OracleJson;

namespace CityFare.Reliability.Tests.CrossPromo;

/// <summary>
/// Promoted-app lists for the generators, and what the client must do with one: ask for the
/// picture of every listed package name but the game's own, in list order, pass over everything
/// else with a line, and hand out the apps whose pictures arrived.
/// </summary>
public static partial class PromoListDocuments
{
    public const string StorePage = "https://play.google.com/store/apps/details?id=";

    public static readonly string[] Groups = ["Group1", "Group2", "Group3", "Group4", "Group5"];

    /// <summary>Identifiers a list may hold: served apps, unserved package names, the game itself, and texts that must never reach an address.</summary>
    private static readonly string[] Identifiers =
    [
        "com.promo.one", "com.promo.two", "com.promo.three", "Z_9", "com.promo.missing", "a", PromoListRig.Game,
        "../Icons/com.promo.one", "com.promo.one/../../x", "com.promo.one?x=1", "com..promo", ".com.promo", "com.promo.",
        "com.prömo", "com.promo.one\n", " com.promo.one", "com.promo.one%2F", "http://evil.example/x", "",
    ];

    public static readonly Gen<JsonModel> Document = Gen.Frequency(
        (8, JsonGen.ObjectOf(Groups.Select(g => (g, JsonGen.Fitting(
            JsonGen.TextFrom(Identifiers).Array[0, 6].Select(items => (JsonModel)new JsonArrayModel(items))))).ToArray())),
        (1, JsonGen.Any));

    /// <summary>The outcome of <see cref="PromoListRig.Read"/> for a list text read as <paramref name="group"/>, in the form of <see cref="Actual"/>.</summary>
    public static string Expected(string text, string group)
    {
        var listed = TextList(Member(Parse(text), group)).Where(id => id != PromoListRig.Game).ToList();
        var requested = listed.Where(IsPackageName).ToList();
        var skipped = listed.Where(id => !IsPackageName(id)).SelectMany(id => new[] { id, id });
        return Describe(
            ["GET /CrossPromotion/MoreApps.json", .. requested.Select(id => $"GET /CrossPromotion/Icons/{id}.png")],
            requested.Select(id => $"GET /CrossPromotion/Interstitials/{id}.jpg"),
            Handed(requested, PromoListRig.Icons),
            Handed(requested, PromoListRig.Interstitials),
            skipped.Select(Quoted));
    }

    public static string Actual(PromoListOutcome outcome)
    {
        const string Skipped = "RkLogsManager: CrossPromotionServerController: Listed app skipped, not a package name: ";
        return Describe(
            outcome.Requests.Where(r => !r.Contains("/Interstitials/", StringComparison.Ordinal)),
            outcome.Requests.Where(r => r.Contains("/Interstitials/", StringComparison.Ordinal)),
            Lists(outcome.IconLists),
            Lists(outcome.InterstitialLists),
            outcome.LogLines.Where(l => l.StartsWith(Skipped, StringComparison.Ordinal)).Select(l => l[Skipped.Length..]));
    }

    /// <summary>A package name is at most 255 characters long, as on the phone.</summary>
    private static bool IsPackageName(string? id) => id is { Length: <= CityFare.Platform.Addresses.PackageName.MaxLength } && PackageName().IsMatch(id);

    private static string Handed(List<string?> requested, IReadOnlyDictionary<string, (int Width, int Height)> served)
    {
        var apps = requested.Where(id => served.ContainsKey(id!)).Select(id => App(StorePage + id, id!, served[id!])).ToList();
        return apps.Count == 0 ? "none" : string.Join(", ", apps);
    }

    private static string Lists(IReadOnlyList<IReadOnlyList<Kit.CrossPromo.AppDetails>> lists) =>
        lists.Count == 0 ? "none" : string.Join(" | ", lists.Select(list => string.Join(", ",
            list.Select(a => App(a.url, a.packageName, (a.icon!.Texture.Width, a.icon.Texture.Height))))));

    private static string App(string url, string id, (int Width, int Height) size) => $"{id} {size.Width}x{size.Height} {url}";

    private static string Describe(IEnumerable<string> iconRequests, IEnumerable<string> pictureRequests, string icons, string pictures, IEnumerable<string?> skipped) =>
        $"requests {string.Join(", ", iconRequests)}\npicture requests {string.Join(", ", pictureRequests)}\n" +
        $"icons {icons}\npictures {pictures}\nskipped {string.Join(", ", skipped.Order(StringComparer.Ordinal))}";

    private static string Quoted(string? text) => JsonSerializer.Serialize(text);

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+\z", RegexOptions.CultureInvariant)]
    private static partial Regex PackageName();
}
