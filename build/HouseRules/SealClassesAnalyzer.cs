using System.Collections.Concurrent;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace CityFare.HouseRules;

/// <summary>
/// HOUSE0001: a public class that nothing in its project derives from, and that offers nothing to override, is
/// sealed. The stock rule CA1852 does the same for internal classes only, and this code base makes most types public.
/// A class meant as a base for other projects says so by declaring a virtual, abstract or protected member.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class SealClassesAnalyzer : DiagnosticAnalyzer
{
    /// <summary>The rule's descriptor.</summary>
    public static readonly DiagnosticDescriptor Rule = new(
        id: "HOUSE0001",
        title: "Seal classes nothing derives from",
        messageFormat: "Class '{0}' has no subclass and nothing to override: mark it sealed (unseal it in the change that adds a subclass)",
        category: "Design",
        defaultSeverity: DiagnosticSeverity.Warning,
        isEnabledByDefault: true,
        customTags: WellKnownDiagnosticTags.CompilationEnd);

    /// <inheritdoc/>
    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    /// <inheritdoc/>
    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var candidates = new ConcurrentBag<INamedTypeSymbol>();
            var bases = new ConcurrentDictionary<INamedTypeSymbol, byte>(SymbolEqualityComparer.Default);
            start.RegisterSymbolAction(symbolContext =>
            {
                var type = (INamedTypeSymbol)symbolContext.Symbol;
                if (type.TypeKind != TypeKind.Class)
                {
                    return;
                }
                if (type.BaseType is { } baseType)
                {
                    bases.TryAdd(baseType.OriginalDefinition, 0);
                }
                if (IsCandidate(type))
                {
                    candidates.Add(type);
                }
            }, SymbolKind.NamedType);
            start.RegisterCompilationEndAction(end =>
            {
                foreach (var type in candidates.Where(type => !bases.ContainsKey(type.OriginalDefinition)))
                {
                    end.ReportDiagnostic(Diagnostic.Create(Rule, type.Locations.FirstOrDefault(), type.Name));
                }
            });
        });
    }

    private static bool IsCandidate(INamedTypeSymbol type) =>
        !type.IsSealed && !type.IsAbstract && !type.IsStatic && !type.IsImplicitlyDeclared
        && SymbolVisibility.IsVisibleOutside(type)
        && type.GetMembers(WellKnownMemberNames.TopLevelStatementsEntryPointMethodName).IsEmpty
        && !type.GetMembers().Any(OffersExtension);

    /// <summary>A virtual or abstract member, or a protected one that is not an override: room left for a subclass.</summary>
    private static bool OffersExtension(ISymbol member) =>
        !member.IsImplicitlyDeclared
        && (member.IsVirtual || member.IsAbstract
            || (!member.IsOverride && member.DeclaredAccessibility is Accessibility.Protected or Accessibility.ProtectedOrInternal or Accessibility.ProtectedAndInternal));
}
