namespace CityFare.KitTool.Report;

/// <summary>One line of a desktop analytics service's event file.</summary>
internal sealed record AnalyticsEvent(DateTimeOffset Time, string Session, string Service, string Name);
