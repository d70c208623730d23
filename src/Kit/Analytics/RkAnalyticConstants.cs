
namespace CityFare.Kit.Analytics;

/// <summary>The analytics document's keys and the packaged document's name, exactly as the server writes them.</summary>
public static class RkAnalyticConstants
{
    public static readonly string FILE_PATH_AnalyticData = "AnalyticsData";
    public static readonly string KEY_AnalyticsEnabled = "AnalyticsEnabled";
    public static readonly string KEY_DebugMode = "DebugMode";
    public static readonly string KEY_AnalyticsIDs = "AnalyticsIDs";

    /// <summary>Belongs to the format's vocabulary; no member is read under it.</summary>
    public static readonly string KEY_Flurry = "Flurry";
    public static readonly string KEY_FlurryID = "FlurryID";
    public static readonly string KEY_OneSignalID = "OneSignalID";

    /// <summary>Optional: the base URL of the collector that the desktop uploader sends events to.</summary>
    public static readonly string KEY_CollectorURL = "CollectorURL";
}
