using CityFare.Kit.Ads;

namespace CityFare.Kit.Inspector;

/// <summary>What the person at the inspector chose: the page, how far it is scrolled, the log filter, the placement for actions.</summary>
public sealed class InspectorState
{
    public InspectorPageKind Page { get; set; } = InspectorPageKind.Mediation;

    /// <summary>The first line shown of the page.</summary>
    public int Scroll { get; set; }

    /// <summary>The class whose log lines are shown; null for all.</summary>
    public string? LogFilter { get; set; }

    /// <summary>The placement the actions page shows ads for.</summary>
    public PlaceholderName ActionPlacement { get; set; } = PlaceholderName.NONE;

    /// <summary>What the last action did, shown on the actions page.</summary>
    public string? LastAction { get; set; }
}
