using System.Diagnostics.CodeAnalysis;

namespace CityFare.Kit.Analytics;

/// <summary>The analytics services' identifiers for this app.</summary>
[SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "Field names fixed by the analytics model.")]
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "A plain record of the analytics model.")]
public sealed class RkAdAnalyticsIDS
{
    /// <summary>The Flurry API key; Flurry is skipped when it is null or empty.</summary>
    public string? _FlurryID;

    /// <summary>Kept from the document; no service of this app uses it.</summary>
    public string? _OneSignalID;
}
