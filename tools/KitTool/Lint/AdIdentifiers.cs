using CityFare.Kit.Ads;

namespace CityFare.KitTool.Lint;

/// <summary>The "AdIDs" the kit read: which identifiers it holds, and AdMob test identifiers that would reach players.</summary>
internal static class AdIdentifiers
{
    /// <summary>Every AdMob test unit and app id, the four the kit substitutes in test mode included, is under this publisher.</summary>
    public const string AdMobTestPublisher = "ca-app-pub-3940256099942544";

    /// <summary>The identifier keys of "AdIDs" the kit reads, in its order, with the model field each fills.</summary>
    public static readonly (string Key, Func<RkAdNetworkIDS, string?> Field)[] Fields =
    [
        (RkConstants.KEY_AdmobAppID, i => i._admobAppID),
        (RkConstants.KEY_AdmobBannerID, i => i._admobBannerID),
        (RkConstants.KEY_AdmobInterstitialID, i => i._admobInterstitialID),
        (RkConstants.KEY_AdmobRewardedID, i => i._admobRewardedID),
        (RkConstants.KEY_UnityAppID, i => i._unityAppID),
        (RkConstants.KEY_FBBannerID, i => i._fbBannerID),
        (RkConstants.KEY_FBInterID, i => i._fbInterID),
        (RkConstants.KEY_FBRewardedID, i => i._fbRewardedID),
        (RkConstants.KEY_ISAPPID, i => i._ISAPPID),
        (RkConstants.KEY_AppLovinSDKKey, i => i._AppLovinSDKKey),
        (RkConstants.KEY_MopubBannerID, i => i._MopubBannerID),
        (RkConstants.KEY_MopubInterstitialID, i => i._MopubInterstitialID),
        (RkConstants.KEY_MopubRewardedID, i => i._MopubRewardedID),
    ];

    private static readonly string[] AdMobKeys =
        [RkConstants.KEY_AdmobAppID, RkConstants.KEY_AdmobBannerID, RkConstants.KEY_AdmobInterstitialID, RkConstants.KEY_AdmobRewardedID];

    /// <summary>
    /// Lists the identifiers of <paramref name="ids"/>, a record the document made; null when the
    /// document gave none and the app's own stay.
    /// </summary>
    public static void AddTo(LintReport report, RkAdNetworkIDS? ids, bool testMode)
    {
        const string label = "Identifiers";
        if (ids is null)
        {
            report.Fact(label, "none in the document: the app's own stay");
            return;
        }
        var values = Fields.Select(f => (f.Key, Value: f.Field(ids))).ToArray();
        var given = values.Where(v => !string.IsNullOrEmpty(v.Value)).ToArray();
        var width = given.Length == 0 ? 0 : given.Max(v => v.Key.Length) + 2;
        var lines = given.Select(v => v.Key.PadRight(width) + v.Value).ToList();
        var empty = values.Where(v => v.Value is { Length: 0 }).Select(v => v.Key).ToArray();
        var absent = values.Where(v => v.Value is null).Select(v => v.Key).ToArray();
        if (lines.Count == 0)
        {
            lines.Add("none given");
        }
        if (empty.Length > 0)
        {
            lines.Add("empty: " + Describe.List(empty));
        }
        if (absent.Length > 0)
        {
            lines.Add("not given: " + Describe.List(absent));
        }
        report.Fact(label, lines[0], lines.Skip(1));

        if (testMode)
        {
            return;
        }
        foreach (var (key, value) in values.Where(v => AdMobKeys.Contains(v.Key) && IsAdMobTestIdentifier(v.Value)))
        {
            report.Warn(
                DocumentShape.Child(RkConstants.KEY_AdIDs, key),
                $"{Describe.Quote(value)} is one of AdMob's published test identifiers, but this document does not turn "
                + $"\"{RkConstants.KEY_TestMode}\" on: players would be shown AdMob's test ads");
        }
    }

    private static bool IsAdMobTestIdentifier(string? identifier) =>
        identifier is not null && identifier.StartsWith(AdMobTestPublisher, StringComparison.Ordinal);
}
