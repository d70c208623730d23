namespace CityFare.Kit.CrossPromo;

/// <summary>What became of one listed app's image.</summary>
public enum PromoImageState
{
    Loaded,
    Failed,
    Skipped,
}

/// <summary>One listed app's icon or picture: loaded, failed (and why) or skipped (and why).</summary>
public sealed record PromoImageOutcome(string Identifier, PromoImageState State, string Detail);

/// <summary>
/// How the latest cross-promotion fetch went, step by step, for tools that show it in the app. The
/// client fills it as it goes; it changes nothing the client does.
/// </summary>
public sealed class CrossPromoFetchReport
{
    /// <summary>Where the fetch is or where it stopped, in words.</summary>
    public string Stage { get; internal set; } = "not started";

    /// <summary>True when the fetch stopped on a failure or a refusal (the stage says which).</summary>
    public bool Stopped { get; internal set; }

    /// <summary>The identifiers listed for this app's group, in list order; empty until the list is read.</summary>
    public IReadOnlyList<string> Listed { get; internal set; } = [];

    public List<PromoImageOutcome> Icons { get; } = [];

    public List<PromoImageOutcome> Pictures { get; } = [];

    internal void Stop(string stage)
    {
        Stage = stage;
        Stopped = true;
    }
}
