namespace CityFare.Kit.Tests.Ads;

/// <summary>
/// The ads manager, the mediation controller and their notification lists are process-wide and
/// found through the current engine, so these tests run alone, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AdsTestGroup
{
    public const string Name = "Ad mediation";
}
