/*
 * Turns the parsed mediation JSON into the records that AdMediationServerController puts into the
 * ads manager. The controller uses the reading methods for a document with ads enabled and the
 * empty builders when ads are off or a packaged document is unusable. Names of networks,
 * placements, positions and sizes become enum values through RkUtils. Nothing is cached or kept
 * between calls, so each application replaces the earlier records instead of changing them.
 */
using System.Globalization;
using CityFare.Platform.Json;

namespace CityFare.Kit.Ads;

/// <summary>Builds the mediation model's records from the parts of a parsed document.</summary>
internal static class MediationDocument
{
    /// <summary>A member that is absent gives a null identifier; "VungleAppID" is never read.</summary>
    public static RkAdNetworkIDS ReadNetworkIds(JsonItem ids) => new()
    {
        _admobAppID = ids[RkConstants.KEY_AdmobAppID].AsText,
        _admobBannerID = ids[RkConstants.KEY_AdmobBannerID].AsText,
        _admobInterstitialID = ids[RkConstants.KEY_AdmobInterstitialID].AsText,
        _admobRewardedID = ids[RkConstants.KEY_AdmobRewardedID].AsText,
        _unityAppID = ids[RkConstants.KEY_UnityAppID].AsText,
        _fbBannerID = ids[RkConstants.KEY_FBBannerID].AsText,
        _fbInterID = ids[RkConstants.KEY_FBInterID].AsText,
        _fbRewardedID = ids[RkConstants.KEY_FBRewardedID].AsText,
        _ISAPPID = ids[RkConstants.KEY_ISAPPID].AsText,
        _AppLovinSDKKey = ids[RkConstants.KEY_AppLovinSDKKey].AsText,
        _MopubBannerID = ids[RkConstants.KEY_MopubBannerID].AsText,
        _MopubInterstitialID = ids[RkConstants.KEY_MopubInterstitialID].AsText,
        _MopubRewardedID = ids[RkConstants.KEY_MopubRewardedID].AsText,
    };

    /// <summary>
    /// The controller calls this only when "AdType" is a JSON object. All three tables are created
    /// whatever the document holds, so gaps show up inside a table and not as a null table. Pacing
    /// keeps zero apart from none: "0" gives 0, while "-5" or "NaN" gives null.
    /// </summary>
    public static RkAdType ReadAdType(JsonItem adType)
    {
        var banner = adType[RkConstants.KEY_BanerAd];
        return new RkAdType
        {
            _rKBannerMediation = new RkBannerMediation
            {
                _isEnabled = banner[RkConstants.KEY_Enabled].AsBool,
                _position = RkUtils.GetBannerPositionEnumFromString(banner[RkConstants.KEY_Position].AsText),
                _size = RkUtils.GetBannerSizeEnumFromString(banner[RkConstants.KEY_Size].AsText),
                _adNetworkName = ReadNetworks(banner[RkConstants.KEY_Network]),
            },
            _rKInterstitialMediation = new RkInterstitialMediation
            {
                _placeHolder = ReadPlacements(adType[RkConstants.KEY_Interstitial]),
                _pacingSeconds = ReadPacing(adType[RkConstants.KEY_Interstitial][RkConstants.KEY_PacingSeconds]),
            },
            _rKRewardedMediation = new RkRewardedMediation
            {
                _placeHolder = ReadPlacements(adType[RkConstants.KEY_Rewarded]),
            },
        };
    }

    /// <summary>
    /// Builds a new object on each call, which matters because the AdMob banner set-up overwrites
    /// _admobBannerID in test mode; a shared instance would carry that write into later
    /// configurations. _VungleAppID is not set and stays null.
    /// </summary>
    public static RkAdNetworkIDS EmptyNetworkIds() => new()
    {
        _admobAppID = string.Empty,
        _admobBannerID = string.Empty,
        _admobInterstitialID = string.Empty,
        _admobRewardedID = string.Empty,
        _unityAppID = string.Empty,
        _fbBannerID = string.Empty,
        _fbInterID = string.Empty,
        _fbRewardedID = string.Empty,
        _ISAPPID = string.Empty,
        _AppLovinSDKKey = string.Empty,
        _MopubBannerID = string.Empty,
        _MopubInterstitialID = string.Empty,
        _MopubRewardedID = string.Empty,
    };

    /// <summary>A disabled banner at Top with the never-assigned size 0, and no placement lists.</summary>
    public static RkAdType EmptyAdType() => new()
    {
        _rKBannerMediation = new RkBannerMediation { _isEnabled = false, _position = BannerPosition.Top, _size = 0 },
        _rKInterstitialMediation = new RkInterstitialMediation(),
        _rKRewardedMediation = new RkRewardedMediation(),
    };

    /// <summary>
    /// "PacingSeconds": a number (or its text) of seconds, 0 or more; absent, or anything else,
    /// gives no pacing.
    /// </summary>
    public static double? ReadPacing(JsonItem pacing) =>
        double.TryParse(pacing.AsText, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
        && double.IsFinite(seconds) && seconds >= 0
            ? seconds
            : null;

    /// <summary>Each member of "placeholder", in document order, with its "Network" list.</summary>
    private static PlaceHolder[] ReadPlacements(JsonItem table)
    {
        var placements = table[RkConstants.KEY_placeholder];
        // The member names are themselves the placement names, so the table is walked by name and
        // the result has one entry for each.
        var names = placements.MemberNames();
        var result = new PlaceHolder[names.Count];
        for (var i = 0; i < result.Length; i++)
        {
            // The network list is looked up by the document's own text, not by the enum, because
            // an unrecognised name becomes NONE and could not lead back to its member.
            result[i] = new PlaceHolder
            {
                _placeholderName = RkUtils.GetPlaceholderNameEnumFromString(names[i]),
                _adNetworkName = ReadNetworks(placements[names[i]][RkConstants.KEY_Network]),
            };
        }
        return result;
    }

    /// <summary>
    /// Keeps length and order, since order is the preference: a banner is set up only by the
    /// network at index 0, and placements try theirs in turn.
    /// </summary>
    private static AdNetworkName[] ReadNetworks(JsonItem list)
    {
        var texts = list.AsTextList();
        var result = new AdNetworkName[texts.Count];
        for (var i = 0; i < result.Length; i++)
        {
            // An unrecognised text keeps its slot as NONE instead of being dropped. For example,
            // an unknown name followed by AdMob's gives [NONE, ADMOB], so AdMob is not first and
            // its banner is not set up.
            result[i] = RkUtils.GetNetworkNameEnumFromString(texts[i]);
        }
        return result;
    }
}
