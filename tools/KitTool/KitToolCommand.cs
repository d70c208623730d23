/*
 * Builds the command tree and hands it to UsageErrors to parse and run. Both lint commands share
 * one action, which loads the document, applies the lint function it was given, writes the report
 * and returns the report's exit code. ReportCommand supplies its own command.
 */
using System.CommandLine;
using CityFare.CommandLine;
using CityFare.KitTool.Lint;
using CityFare.KitTool.Report;

namespace CityFare.KitTool;

/// <summary>The command line: lint a mediation or an analytics document with the kit's own reading, or report on analytics files.</summary>
internal static class KitToolCommand
{
    /// <summary>Parses and runs <paramref name="args"/>; a usage error is one line and exits like an unreadable document.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error) => UsageErrors.Run(Create(), args, output, error);

    private static RootCommand Create() => new("CityFare kit tool: shows how the kit reads its configuration documents.")
    {
        LintCommand("lint-ads", "Show how the kit reads a mediation document (AdsMediation/<app>.json or the packaged AdsData).", AdsLint.Lint),
        LintCommand("lint-analytics", "Show how the kit reads an analytics document (RkAnalytics/<app>.json or the packaged AnalyticsData).", AnalyticsLint.Lint),
        ReportCommand.Create(),
    };

    /// <summary>
    /// The description must end as a sentence, because the exit status text is appended to it; the
    /// name also prefixes the error line.
    /// </summary>
    private static Command LintCommand(string name, string description, Func<LintDocument, LintReport> lint)
    {
        Argument<string> file = new("FILE") { Description = "The JSON document to read." };
        Command command = new(name, description + " Exit status: 0 clean, 1 warnings, 2 unreadable.") { file };
        command.SetAction(parse =>
        {
            var path = parse.GetRequiredValue(file);
            var output = parse.InvocationConfiguration.Output;
            // An unreadable document ends here with one line on the error writer, so no report is
            // started.
            if (!LintDocument.TryLoad(path, out var document, out var problem))
            {
                parse.InvocationConfiguration.Error.WriteLine($"{name}: cannot read {path}: {problem}");
                return ExitCodes.Unreadable;
            }
            var report = lint(document);
            // A document can load and still carry a refusal. The warning must be added before
            // WriteTo and ExitCode, or the printed report would lack it.
            if (document.ServerRefusal is { } tooLarge)
            {
                report.Warn("document", tooLarge);
            }
            report.WriteTo(output);
            return report.ExitCode;
        });
        return command;
    }
}
