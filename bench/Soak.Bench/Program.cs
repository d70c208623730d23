using System.CommandLine;
using CityFare.CommandLine;
using CityFare.Support.Soak;

// The long soak: the autopilot plays the whole game headless for an hour of simulated time
// (or the minutes given, with the ad networks' draws from the seed given), then the figures
// and whatever fell short are printed.
Argument<double> minutesArgument = new("SIMULATED_MINUTES") { Description = "Simulated minutes to play", DefaultValueFactory = _ => 60 };
Argument<int> seedArgument = new("SEED") { Description = "Seed of the ad networks' draws", DefaultValueFactory = _ => new SoakPlan().Seed };
RootCommand root = new("The long soak: the autopilot plays the whole game headless, then the figures and what fell short.") { minutesArgument, seedArgument };
var parse = root.Parse(args);
if (UsageErrors.Check(root, parse, Console.Error) is { } exit)
{
    return exit;
}
var minutes = parse.GetValue(minutesArgument);
if (minutes is not (> 0 and < double.PositiveInfinity))
{
    return UsageErrors.Report(root.Name, ["SIMULATED_MINUTES must be more than zero"], Console.Error);
}
var seed = parse.GetValue(seedArgument);

var plan = new SoakPlan { Minutes = minutes, Seed = seed, BaselineMinute = Math.Min(10, minutes / 3), SampleEveryMinutes = Math.Min(5, minutes / 6) };
var report = await SoakRun.PlayAsync(plan, Console.WriteLine).ConfigureAwait(false);
Console.WriteLine(report.CountsByScene());
foreach (var (line, count) in report.ErrorLines.OrderByDescending(e => e.Value))
{
    Console.WriteLine($"error line ×{count}: {line}");
}
Console.WriteLine("RESULT " + report.Summary());
var findings = report.Findings().ToList();
foreach (var finding in findings)
{
    Console.WriteLine("FINDING " + finding);
}
return findings.Count == 0 ? 0 : 1;
