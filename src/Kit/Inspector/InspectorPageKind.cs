namespace CityFare.Kit.Inspector;

/// <summary>The inspector's pages, in tab order.</summary>
public enum InspectorPageKind
{
    Mediation,
    Analytics,
    CrossPromotion,
    Log,
    Actions,
}
