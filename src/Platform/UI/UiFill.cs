namespace CityFare.Platform.UI;

/// <summary>How an image shows its fill amount.</summary>
public enum UiFillMethod
{
    /// <summary>The whole image; the fill amount is ignored.</summary>
    None,

    Horizontal,

    Vertical,

    /// <summary>A pie around the centre, a full turn at amount 1.</summary>
    Radial360,
}

/// <summary>
/// Where a fill starts. Horizontal fills use Left or Right, vertical fills Bottom or Top, radial
/// fills start at the middle of that edge. Default is Left, Bottom and Top respectively.
/// </summary>
public enum UiFillOrigin
{
    Default,
    Left,
    Right,
    Bottom,
    Top,
}
