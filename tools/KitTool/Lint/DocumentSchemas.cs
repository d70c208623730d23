using CityFare.Kit.Ads;
using CityFare.Kit.Analytics;

namespace CityFare.KitTool.Lint;

/// <summary>The keys of the mediation and analytics documents that the kit reads, with the kit's own key texts.</summary>
internal static class DocumentSchemas
{
    private static readonly DocumentSchema Placements = new(
    [
        new(RkConstants.KEY_placeholder, ValueShape.Object, new DocumentSchema([], EveryMember: new(
        [
            new(RkConstants.KEY_Network, ValueShape.TextList, WhenAbsent: "the kit tries no network at this placement"),
        ]))),
    ]);

    /// <summary>The interstitial table: its placements and the pacing, whose value <see cref="AdsLint"/> checks against the kit's reading.</summary>
    private static readonly DocumentSchema InterstitialPlacements = new(
        [.. Placements.Members, new(RkConstants.KEY_PacingSeconds, ValueShape.Unread)]);

    private static readonly DocumentSchema Banner = new(
    [
        new(RkConstants.KEY_Enabled, ValueShape.Switch),
        new(RkConstants.KEY_Position, ValueShape.Text),
        new(RkConstants.KEY_Size, ValueShape.Text),
        new(RkConstants.KEY_Network, ValueShape.TextList),
    ]);

    /// <summary>The mediation document as the kit reads it once "AllEnabled" reads on.</summary>
    public static readonly DocumentSchema Mediation = new(
    [
        new(RkConstants.KEY_AllEnabled, ValueShape.Switch, WhenAbsent: "ads are off"),
        new(RkConstants.KEY_TestMode, ValueShape.Switch),
        new(RkConstants.KEY_AdIDs, ValueShape.Object, new DocumentSchema([.. AdIdentifiers.Fields.Select(f => new SchemaMember(f.Key, ValueShape.Text))]),
            WhenAbsent: "the kit logs \"Error in json response format\" and keeps the app's own identifiers"),
        new(RkConstants.KEY_ADTYPE, ValueShape.Object, new DocumentSchema(
            [
                new(RkConstants.KEY_BanerAd, ValueShape.Object, Banner),
                new(RkConstants.KEY_Interstitial, ValueShape.Object, InterstitialPlacements),
                new(RkConstants.KEY_Rewarded, ValueShape.Object, Placements),
            ]),
            WhenAbsent: "the kit keeps the app's own banner and placement tables and never starts the ad networks"),
    ]);

    /// <summary>With ads off the kit reads "AllEnabled" only.</summary>
    public static readonly DocumentSchema MediationAdsOff = new(
        [.. Mediation.Members.Select(m => m.Key == RkConstants.KEY_AllEnabled ? m : m with { Shape = ValueShape.Unread })]);

    /// <summary>The analytics document as the kit reads it once "AnalyticsEnabled" reads on.</summary>
    public static readonly DocumentSchema Analytics = new(
    [
        new(RkAnalyticConstants.KEY_AnalyticsEnabled, ValueShape.Switch, WhenAbsent: "analytics are off"),
        new(RkAnalyticConstants.KEY_DebugMode, ValueShape.Switch),
        new(RkAnalyticConstants.KEY_CollectorURL, ValueShape.Text),
        new(RkAnalyticConstants.KEY_AnalyticsIDs, ValueShape.Object, new DocumentSchema(
            [
                new(RkAnalyticConstants.KEY_FlurryID, ValueShape.Text),
                new(RkAnalyticConstants.KEY_OneSignalID, ValueShape.Text),
            ]),
            WhenAbsent: "the kit logs \"Error in json response format\" and keeps the app's own identifiers"),
    ]);

    /// <summary>With analytics off the kit reads "AnalyticsEnabled" only.</summary>
    public static readonly DocumentSchema AnalyticsOff = new(
        [.. Analytics.Members.Select(m => m.Key == RkAnalyticConstants.KEY_AnalyticsEnabled ? m : m with { Shape = ValueShape.Unread })]);
}
