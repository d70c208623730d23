namespace CityFare.Kit.Tests.Analytics;

/// <summary>
/// The kit's single instances and notification lists are process-wide and the logger is found
/// through the current engine, so these tests run alone, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AnalyticsTestGroup
{
    public const string Name = "Analytics and kit logger";
}
