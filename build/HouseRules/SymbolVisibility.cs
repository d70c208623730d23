using Microsoft.CodeAnalysis;

namespace CityFare.HouseRules;

/// <summary>What another project can see of a type.</summary>
internal static class SymbolVisibility
{
    /// <summary>True when the type and every type around it are public.</summary>
    public static bool IsVisibleOutside(INamedTypeSymbol type)
    {
        for (var current = type; current is not null; current = current.ContainingType)
        {
            if (current.DeclaredAccessibility != Accessibility.Public)
            {
                return false;
            }
        }
        return true;
    }
}
