namespace CityFare.Kit.Tests.CrossPromo;

/// <summary>
/// The cross-promotion components are process-wide single instances with class-level
/// notifications, and the kit logger is found through the current engine, so these tests run
/// alone, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CrossPromoTestGroup
{
    public const string Name = "Cross promotion";
}
