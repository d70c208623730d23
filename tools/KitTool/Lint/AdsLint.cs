/*
 * Reports on a mediation document by having HeadlessKit apply its text and then describing the
 * manager that results. Lint returns early for a root array, for ads that are off and for a
 * missing "AdType" model, because the later sections would have nothing to describe. Otherwise it
 * checks the shape, states the general settings and lets AdIdentifiers, BannerLint and
 * PlacementLint add their parts to the same report.
 */
using CityFare.Kit.Ads;
using CityFare.Platform.Json;

namespace CityFare.KitTool.Lint;

/// <summary>
/// Lints a mediation document: the kit's own controller applies it to a real ads manager, and
/// the report shows the manager's resulting model next to the texts it came from.
/// </summary>
internal static class AdsLint
{
    public static LintReport Lint(LintDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        using var kit = new HeadlessKit();
        var reading = kit.ReadAds(document.Text);
        var report = new LintReport("Mediation document " + document.Path) { KitLog = reading.KitLog };
        var manager = reading.Manager;
        var root = document.Root;

        // Tested before _AllEnabled, so that the report names the wrong kind of root as the reason
        // and not just that ads are off.
        if (root.Kind == JsonItemKind.ArrayValue)
        {
            report.Fact("Ads", "off");
            report.Warn(DocumentShape.RootPath, "a JSON array, not an object: the kit finds none of its keys in it, so ads are off");
            return report;
        }
        if (!manager._AllEnabled)
        {
            report.Fact("Ads", "off: the kit applies its empty configuration and reads nothing else");
            // This case has its own schema because the kit reads nothing beyond the switch when
            // ads are off.
            DocumentShape.Check(report, document, DocumentSchemas.MediationAdsOff);
            return report;
        }

        DocumentShape.Check(report, document, DocumentSchemas.Mediation);
        report.Fact("Ads", "on");
        // The document tells whether the key was given, the manager what it became. Without the
        // key, _TestMode is not the document's choice, so its value is not shown.
        report.Fact("Test mode", root[RkConstants.KEY_TestMode].IsPresent
            ? manager._TestMode
                ? "on: AdMob's published test identifiers replace the AdMob identifiers, and Unity Ads starts in test mode"
                : "off"
            : "not given: the app's own setting stays");
        report.Fact("Start-up", reading.NetworksStart
            ? "the ad networks start once this document is applied"
            : "the ad networks are never started: without \"AdType\" the kit sends no start notification");
        // Passing the test mode on matters: AdMob test identifiers bring a warning only while it
        // is off.
        AdIdentifiers.AddTo(report, manager._rKAdNetworkIDS, manager._TestMode);

        var adType = root[RkConstants.KEY_ADTYPE];
        if (manager._rKAdType is not { } model)
        {
            report.Fact("Placements", "the app's own banner and placement tables stay (no \"AdType\")");
            return report;
        }
        BannerLint.AddTo(report, adType[RkConstants.KEY_BanerAd], model._rKBannerMediation!);
        PlacementLint.AddTo(report, RkConstants.KEY_Interstitial, adType[RkConstants.KEY_Interstitial], model._rKInterstitialMediation?._placeHolder);
        PlacementLint.AddTo(report, RkConstants.KEY_Rewarded, adType[RkConstants.KEY_Rewarded], model._rKRewardedMediation?._placeHolder);
        AddPacing(report, adType[RkConstants.KEY_Interstitial][RkConstants.KEY_PacingSeconds], model._rKInterstitialMediation?._pacingSeconds);
        return report;
    }

    private static void AddPacing(LintReport report, JsonItem text, double? seconds)
    {
        // The invariant culture keeps the decimal point on every machine, so 2.5 does not print as
        // 2,5.
        report.Fact("Pacing", seconds is { } s
            ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s of game time at least between two interstitials, on any placement (rewarded videos are not paced)"
            : "none: every interstitial request may show one");
        // A missing key is a valid way to have no pacing; only a value that was given and turned
        // down earns a warning.
        if (text.IsPresent && seconds is null)
        {
            report.Warn(DocumentShape.Child(DocumentShape.Child(RkConstants.KEY_ADTYPE, RkConstants.KEY_Interstitial), RkConstants.KEY_PacingSeconds),
                Describe.Value(text) + " is not a number of seconds of 0 or more, so the kit paces nothing");
        }
    }
}
