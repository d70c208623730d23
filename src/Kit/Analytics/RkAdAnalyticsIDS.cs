
namespace CityFare.Kit.Analytics;

/// <summary>The analytics services' identifiers for this app.</summary>
public sealed class RkAdAnalyticsIDS
{
    /// <summary>The Flurry API key; Flurry is skipped when it is null or empty.</summary>
    public string? _FlurryID;

    /// <summary>Kept from the document; no service of this app uses it.</summary>
    public string? _OneSignalID;
}
