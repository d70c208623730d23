/*
 * Pins what lint-ads reports for a mediation document. Each test passes a document text to
 * LintRun.Ads and compares the report's warnings, exit code, fact lines under a label, or the log
 * lines the kit wrote. Most documents come from MediationDocuments.Build, where a test names only
 * the part it changes and the rest stays at a base that gives no warning. A table pairs documents
 * with the one warning each must cause, and the later tests cover the reading shown beside the
 * warnings.
 */
using CityFare.Kit.Ads;
using CityFare.KitTool.Lint;

namespace CityFare.KitTool.Tests;

/// <summary>lint-ads: how the kit reads a mediation document, and one warning for each reading that surprises.</summary>
public sealed class AdsLintTests : IDisposable
{
    /// <summary>
    /// Warnings name a spot by its dotted path from the top of the document, with list entries
    /// counted from zero. Under this prefix, MainMenuPlay.Network[1] is the second network of that
    /// placement.
    /// </summary>
    private const string Placements = "AdType.Interstitial.placeholder";
    /// <summary>
    /// Ends the warning for an entry that resembles no known network, such as "Chartboost" or an
    /// object. A text that differs only in letter case gets a "did you mean" hint instead, and
    /// "Vungle" has a wording of its own.
    /// </summary>
    private const string KnownNetworks = "(it knows Admob, Unity, RkAds, Applovin, Facebook, IronSource, Mopub)";

    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each case has its own
    /// LintRun and no report or log line carries over to the next.
    /// </summary>
    private readonly LintRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Each row holds a document and the full text of its only warning, so a new row must be
    /// faultless in every other respect. An argument to Build replaces that whole part: the row
    /// whose ids hold just AdmobRewardedID no longer has the base's AdmobAppID, which would
    /// otherwise give a second warning with test mode off. Hints depend on closeness: "TopCenter"
    /// is offered "TopCentre", while "Center" gets the list of known positions.
    /// </summary>
    public static TheoryData<string, string> OneWarningEach => new()
    {
        // Network texts that convert to NONE.
        {
            MediationDocuments.Build(placements: """{ "MainMenuPlay": { "Network": ["Admob", "unity"] } }"""),
            $"{Placements}.MainMenuPlay.Network[1]: \"unity\" reads as NONE: network texts must match letter case exactly (did you mean \"Unity\"?)"
        },
        {
            MediationDocuments.Build(placements: """{ "MainMenuPlay": { "Network": ["AppLovin"] } }"""),
            $"{Placements}.MainMenuPlay.Network[0]: \"AppLovin\" reads as NONE: network texts must match letter case exactly (did you mean \"Applovin\"?)"
        },
        {
            MediationDocuments.Build(placements: """{ "MainMenuPlay": { "Network": ["Admob", "Vungle", "Unity"] } }"""),
            $"{Placements}.MainMenuPlay.Network[1]: \"Vungle\" reads as NONE: the kit has no Vungle network"
        },
        {
            MediationDocuments.Build(placements: """{ "MainMenuPlay": { "Network": ["Chartboost"] } }"""),
            $"{Placements}.MainMenuPlay.Network[0]: \"Chartboost\" reads as NONE: not a network the kit knows {KnownNetworks}"
        },
        {
            MediationDocuments.Build(placements: """{ "MainMenuPlay": { "Network": ["Admob", {}] } }"""),
            $"{Placements}.MainMenuPlay.Network[1]: an object reads as NONE: not a network the kit knows {KnownNetworks}"
        },
        {
            MediationDocuments.Build(banner: """{ "Enabled": true, "Position": "BottomCentre", "Network": ["Admob", "ironsource"] }"""),
            "AdType.BanerAd.Network[1]: \"ironsource\" reads as NONE: network texts must match letter case exactly (did you mean \"IronSource\"?)"
        },
        // Placement names that are not a PlaceholderName, and a placement written twice.
        {
            MediationDocuments.Build(placements: """{ "MainMenu": { "Network": ["Admob"] } }"""),
            $"{Placements}.MainMenu: not a placement name the kit knows, so it reads as NONE and no ad request ever finds it"
        },
        {
            MediationDocuments.Build(placements: """{ "mainmenuplay": { "Network": ["Admob"] } }"""),
            $"{Placements}.mainmenuplay: not a placement name the kit knows, so it reads as NONE and no ad request ever finds it (did you mean \"MainMenuPlay\"?)"
        },
        {
            MediationDocuments.Build(placements: """{ "MainMenuPlay": { "Network": ["Admob"] }, "PauseBtn": { "Network": ["RkAds"] }, "MainMenuPlay": { "Network": ["Unity"] } }"""),
            $"{Placements}: \"MainMenuPlay\" is written 2 times; the kit reads only the last one"
        },
        // Banner position, size and first network.
        {
            MediationDocuments.Build(banner: """{ "Enabled": true, "Position": "Center", "Network": ["Admob"] }"""),
            "AdType.BanerAd.Position: \"Center\" is not a position the kit knows, so the banner goes to Top (TopCentre) (it knows TopCentre, TopLeft, TopRight, BottomCentre, BottomLeft, BottomRight)"
        },
        {
            MediationDocuments.Build(banner: """{ "Enabled": true, "Position": "TopCenter", "Network": ["Admob"] }"""),
            "AdType.BanerAd.Position: \"TopCenter\" is not a position the kit knows, so the banner goes to Top (TopCentre) (did you mean \"TopCentre\"?)"
        },
        {
            MediationDocuments.Build(banner: """{ "Enabled": true, "Network": ["Admob"] }"""),
            "AdType.BanerAd.Position: not given, so the banner goes to Top (TopCentre)"
        },
        {
            MediationDocuments.Build(banner: """{ "Enabled": true, "Position": "BottomLeft", "Size": "MediumRectangle", "Network": ["Admob"] }"""),
            "AdType.BanerAd.Size: \"MediumRectangle\" is read as Banner: the kit gives every banner from a document the standard size"
        },
        {
            MediationDocuments.Build(banner: """{ "Enabled": true, "Position": "TopLeft", "Network": ["Unity", "Admob"] }"""),
            "AdType.BanerAd.Network: the banner is on but its first network, UNITY, has no banner in the kit: no banner is shown"
        },
        {
            MediationDocuments.Build(banner: """{ "Enabled": true, "Position": "TopLeft", "Network": [] }"""),
            "AdType.BanerAd.Network: the banner is on but no network is listed: no banner is shown"
        },
        {
            MediationDocuments.Build(banner: """{ "Enabled": false, "Position": "TopLeft", "Network": ["IronSource"] }"""),
            "AdType.BanerAd.Enabled: the banner is off, but IronSource is its first network: the kit loads the IronSource banner anyway"
        },
        // Missing parts.
        {
            MediationDocuments.WithTopMember("AdIDs", ""),
            "AdIDs: not given, so the kit logs \"Error in json response format\" and keeps the app's own identifiers"
        },
        {
            MediationDocuments.WithTopMember("AdType", ""),
            "AdType: not given, so the kit keeps the app's own banner and placement tables and never starts the ad networks"
        },
        {
            MediationDocuments.WithTopMember("AdType", "\"AdType\": \"none\""),
            "AdType: \"none\", not an object: the kit reads it as not given, so the kit keeps the app's own banner and placement tables and never starts the ad networks"
        },
        {
            MediationDocuments.Build(switches: "\"TestMode\": true,"),
            "AllEnabled: not given, so ads are off"
        },
        {
            MediationDocuments.Build(placements: """{ "MainMenuPlay": { "Network": "Admob" } }"""),
            $"{Placements}.MainMenuPlay.Network: \"Admob\", not a list, so the kit reads an empty list"
        },
        {
            MediationDocuments.Build(placements: """{ "MainMenuPlay": {} }"""),
            $"{Placements}.MainMenuPlay.Network: not given, so the kit tries no network at this placement"
        },
        // AdMob's published test identifiers without test mode.
        {
            MediationDocuments.Build(switches: "\"AllEnabled\": true, \"TestMode\": false,"),
            "AdIDs.AdmobAppID: \"ca-app-pub-3940256099942544~3347511713\" is one of AdMob's published test identifiers, but this document does not turn \"TestMode\" on: players would be shown AdMob's test ads"
        },
        {
            MediationDocuments.Build(switches: "\"AllEnabled\": true,", ids: """{ "AdmobRewardedID": "ca-app-pub-3940256099942544/5224354917" }"""),
            "AdIDs.AdmobRewardedID: \"ca-app-pub-3940256099942544/5224354917\" is one of AdMob's published test identifiers, but this document does not turn \"TestMode\" on: players would be shown AdMob's test ads"
        },
        // Switches and keys the kit reads differently from how they look.
        {
            MediationDocuments.Build(switches: "\"AllEnabled\": 0, \"TestMode\": true,"),
            "AllEnabled: the number 0, which the kit reads as on; write true or false"
        },
        {
            MediationDocuments.Build(switches: "\"AllEnabled\": true, \"TestMode\": \"no\","),
            "TestMode: \"no\", which the kit reads as on; write true or false"
        },
        {
            MediationDocuments.Build(ids: """{ "UnityAppID": "game-1", "VungleAppID": "v-1" }"""),
            "AdIDs.VungleAppID: not a key the kit reads"
        },
        {
            MediationDocuments.Build().Replace("\"BanerAd\"", "\"BannerAd\"", StringComparison.Ordinal),
            "AdType.BannerAd: not a key the kit reads (did you mean \"BanerAd\"?)"
        },
        // A rewarded waterfall ends at a network without rewarded videos; an unreadable pacing.
        {
            MediationDocuments.Build(rewarded: """{ "LvlRetryRewarded": { "Network": ["RkAds", "Unity", "Admob"] } }"""),
            "AdType.Rewarded.placeholder.LvlRetryRewarded.Network[0]: RKADS has no rewarded videos and ends a rewarded waterfall: the kit stops there, so UNITY, ADMOB after it are never tried, and the player is not told that no video is available"
        },
        {
            MediationDocuments.Build(rewarded: """{ "LvlRetryRewarded": { "Network": ["Unity", "RkAds"] } }"""),
            "AdType.Rewarded.placeholder.LvlRetryRewarded.Network[1]: RKADS has no rewarded videos and ends a rewarded waterfall: the kit stops there, and the player is not told that no video is available"
        },
        {
            MediationDocuments.Build(pacing: "\"PacingSeconds\": \"soon\","),
            "AdType.Interstitial.PacingSeconds: \"soon\" is not a number of seconds of 0 or more, so the kit paces nothing"
        },
        {
            """[ { "AllEnabled": true } ]""",
            "document: a JSON array, not an object: the kit finds none of its keys in it, so ads are off"
        },
    };

    [Theory]
    [MemberData(nameof(OneWarningEach))]
    public void Each_surprising_reading_gives_its_warning(string document, string warning)
    {
        var report = _run.Ads(document);

        // The whole list is compared, not searched, so a second warning fails the case as surely
        // as a missing one.
        Assert.Equal([warning], report.Warnings);
        Assert.Equal(ExitCodes.Warnings, report.ExitCode);
    }

    /// <summary>
    /// The table rests on this: if the base document warned by itself, every row built from it
    /// would report that warning as well as its own.
    /// </summary>
    [Fact]
    public void The_base_document_of_the_warning_table_is_clean()
    {
        var report = _run.Ads(MediationDocuments.Build());

        Assert.Empty(report.Warnings);
        Assert.Equal(ExitCodes.Clean, report.ExitCode);
    }

    [Fact]
    public void The_packaged_AdsData_lints_clean_and_shows_its_reading()
    {
        // The file is found through the kit's own constant, so this lints the document under the
        // name the kit uses, not a copy kept for the test.
        var report = _run.Ads(LintRun.Packaged(RkConstants.FILE_PATH_ADSDATA));

        Assert.Empty(report.Warnings);
        Assert.Equal(ExitCodes.Clean, report.ExitCode);
        Assert.Equal(["on"], report.FactLines("Ads"));
        // A text the kit had to replace would carry a note such as (from "Center") here, so the
        // bare values show that the banner's settings were taken without a fallback.
        Assert.Equal(["on, Bottom, size Banner, network ADMOB"], report.FactLines("Banner"));
        // The spaces are part of the check: names are padded to the longest one in their section
        // plus two. MainMenuPlay has 12 letters and 6 spaces, so the longest interstitial name has
        // 16. Adding a longer placement to the packaged document changes this text. Contains is
        // used because other placements are listed too.
        Assert.Contains("MainMenuPlay      ADMOB > UNITY > IRONSOURCE > APPLOVIN", report.FactLines("Interstitial"));
        Assert.Contains("MainMenuRewarded      IRONSOURCE > ADMOB > UNITY > APPLOVIN", report.FactLines("Rewarded"));
        Assert.Equal(["60 s of game time at least between two interstitials, on any placement (rewarded videos are not paced)"], report.FactLines("Pacing"));
        // The log must hold this line alone, so an extra message from the kit, such as "Error in
        // json response format", would fail the test even if the linter gave no warning for it.
        Assert.Equal(["RkAdsManager: Ads are enabled From Server Side"], report.KitLog);
    }

    /// <summary>
    /// Five members give four lines, because PauseBtn is written twice. Networks that read as NONE
    /// keep their place in the waterfall and show the text they came from, so "admob" and "Vungle"
    /// still stand before UNITY. A placement name the kit does not know keeps its line too, and an
    /// empty list is spelled out as "no networks". The longest name, NONE ("MainMenu"), has 17
    /// characters, so the networks start after 19.
    /// </summary>
    [Fact]
    public void Waterfalls_show_what_the_kit_made_of_each_placement_in_document_order()
    {
        var report = _run.Ads(MediationDocuments.Build(placements: """
            {
              "PauseBtn": { "Network": ["RkAds"] },
              "MainMenuPlay": { "Network": ["admob", "Vungle", "Unity"] },
              "MainMenu": { "Network": ["Applovin"] },
              "PauseBtn": { "Network": ["IronSource", "Unity"] },
              "SettingsBtn": { "Network": [] }
            }
            """));

        // The name written twice keeps its first place and its last networks, as the kit's reader does.
        Assert.Equal(
            [
                "PauseBtn           IRONSOURCE > UNITY",
                "MainMenuPlay       NONE (\"admob\") > NONE (\"Vungle\") > UNITY",
                "NONE (\"MainMenu\")  APPLOVIN",
                "SettingsBtn        no networks",
            ],
            report.FactLines("Interstitial"));
        // Only the interstitial placements were passed to Build, so this line comes from the base
        // document's rewarded part and shows that the two sections are kept apart.
        Assert.Equal(["LvlRetryRewarded  UNITY > ADMOB"], report.FactLines("Rewarded"));
    }

    [Fact]
    public void The_banner_line_shows_the_fallbacks_and_the_unused_networks()
    {
        // Three things differ from what the document seems to ask for: "Center" falls back to Top,
        // "SmartBanner" to the standard size, and Admob in second place never shows a banner.
        var report = _run.Ads(MediationDocuments.Build(
            banner: """{ "Enabled": true, "Position": "Center", "Size": "SmartBanner", "Network": ["Applovin", "Admob"] }"""));

        Assert.Equal(
            ["on, Top (from \"Center\"), size Banner (from \"SmartBanner\"), network APPLOVIN (then ADMOB: never used, only the first network shows a banner)"],
            report.FactLines("Banner"));
        // The two warnings are for the position and the size. The unused second network appears in
        // the fact line but does not count as a warning.
        Assert.Equal(2, report.Warnings.Count);
    }

    [Fact]
    public void Identifiers_are_listed_as_given_empty_or_missing_and_test_mode_is_explained()
    {
        // The argument replaces all the identifiers of the base document, so those not written
        // here count as missing, not as the base's values.
        var report = _run.Ads(MediationDocuments.Build(ids: """{ "UnityAppID": "game-1", "ISAPPID": "", "AppLovinSDKKey": "key-9" }"""));

        // Only identifiers with a value get a line of their own; empty and missing ones are
        // gathered into one line each. Two values, one empty and ten missing make 13 identifiers,
        // so a key added to those the kit reads must be added to the last line. Values line up two
        // spaces after the longest listed name: AppLovinSDKKey has 14 letters, so UnityAppID with
        // 10 gets 6 spaces.
        Assert.Equal(
            [
                "UnityAppID      game-1",
                "AppLovinSDKKey  key-9",
                "empty: ISAPPID",
                "not given: AdmobAppID, AdmobBannerID, AdmobInterstitialID, AdmobRewardedID, FBBannerID, FBInterID, FBRewardedID, MopubBannerID, MopubInterstitialID, MopubRewardedID",
            ],
            report.FactLines("Identifiers"));
        // Test mode is on because the base document turns it on. Single also fails if the label
        // has no line or more than one, and only the start of the sentence is pinned.
        Assert.StartsWith("on: AdMob's published test identifiers replace", report.FactLines("Test mode").Single(), StringComparison.Ordinal);
        Assert.Equal(["the ad networks start once this document is applied"], report.FactLines("Start-up"));
    }

    [Fact]
    public void Linting_starts_no_network_so_test_mode_leaves_the_documents_identifiers_in_place()
    {
        // The identifier is not one of the published test ones, so a replacement would show. With
        // test mode on, a linter that really started the networks would report a test identifier
        // in its place.
        var report = _run.Ads(MediationDocuments.Build(ids: """{ "AdmobAppID": "ca-app-pub-1111111111111111~2222222222" }"""));

        // The identifiers not given follow in a later line, so only the first is compared. Two
        // spaces suffice, as this is the only name with a value.
        Assert.Equal("AdmobAppID  ca-app-pub-1111111111111111~2222222222", report.FactLines("Identifiers").First());
        Assert.Empty(report.Warnings);
    }

    [Fact]
    public void A_document_without_AdType_starts_no_network_and_says_so()
    {
        // AllEnabled is on and AdIDs is present, so the missing AdType is the only thing that
        // keeps the networks from starting.
        var report = _run.Ads("""{ "AllEnabled": true, "AdIDs": { "UnityAppID": "game-1" } }""");

        Assert.Equal(["the ad networks are never started: without \"AdType\" the kit sends no start notification"], report.FactLines("Start-up"));
        // Leaving TestMode out is shown as a fact and not warned about, unlike a TestMode whose
        // value is neither true nor false.
        Assert.Equal(["not given: the app's own setting stays"], report.FactLines("Test mode"));
        // This counts only; the wording of the warning for a missing AdType is pinned in the table
        // above.
        Assert.Single(report.Warnings);
    }

    /// <summary>
    /// Each row turns ads off in its own way. In the first, AdType is a text, which would give a
    /// warning with ads on but is not looked at here. The second shows that the text "FALSE" reads
    /// as off, whereas the table has "no" reading as on. The third shows that misspelled keys at
    /// the top level are still reported, and that the stray "allEnabled" does not turn ads back on.
    /// </summary>
    [Theory]
    [InlineData("""{ "AllEnabled": false, "TestMode": 1, "AdType": "not read at all" }""", "")]
    [InlineData("""{ "AllEnabled": "FALSE" }""", "")]
    [InlineData("""{ "AllEnabled": false, "allEnabled": true }""", "allEnabled: not a key the kit reads (did you mean \"AllEnabled\"?)")]
    public void With_ads_off_only_the_top_level_keys_are_looked_at(string document, string warning)
    {
        var report = _run.Ads(document);

        Assert.Equal(["off: the kit applies its empty configuration and reads nothing else"], report.FactLines("Ads"));
        // A row with an empty second argument expects no warnings; any other row expects exactly
        // the one it names.
        Assert.Equal(warning.Length == 0 ? [] : [warning], report.Warnings);
        // The kit's own log confirms the reading: it took the switch as off, so the report does
        // not rest on the linter's judgement alone.
        Assert.Equal(["RkAdsManager: Ads are Disabled From Server Side"], report.KitLog);
    }
}
