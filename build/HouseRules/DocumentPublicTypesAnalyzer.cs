using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace CityFare.HouseRules;

/// <summary>
/// HOUSE0002: a public type of a reusable project (Kit, Platform) carries a documentation comment saying what it
/// is for. Off by default; the projects' .editorconfig turns it on. Members are left to judgement (CS1591 is off):
/// the type's summary is where a reader of another app starts.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class DocumentPublicTypesAnalyzer : DiagnosticAnalyzer
{
    /// <summary>The rule's descriptor.</summary>
    public static readonly DiagnosticDescriptor Rule = new(
        id: "HOUSE0002",
        title: "Document public types of the reusable projects",
        messageFormat: "Public type '{0}' has no documentation comment: add a /// <summary> saying what it is for",
        category: "Documentation",
        defaultSeverity: DiagnosticSeverity.Hidden,
        isEnabledByDefault: true);

    /// <inheritdoc/>
    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    /// <inheritdoc/>
    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterSymbolAction(symbolContext =>
        {
            var type = (INamedTypeSymbol)symbolContext.Symbol;
            if (type.IsImplicitlyDeclared || !SymbolVisibility.IsVisibleOutside(type))
            {
                return;
            }
            var documented = type.DeclaringSyntaxReferences.Any(reference => reference.GetSyntax().GetLeadingTrivia()
                .Any(trivia => trivia.IsKind(SyntaxKind.SingleLineDocumentationCommentTrivia) || trivia.IsKind(SyntaxKind.MultiLineDocumentationCommentTrivia)));
            if (!documented)
            {
                symbolContext.ReportDiagnostic(Diagnostic.Create(Rule, type.Locations.FirstOrDefault(), type.Name));
            }
        }, SymbolKind.NamedType);
    }
}
