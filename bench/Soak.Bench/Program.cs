using System.Globalization;
using CityFare.Support.Soak;

// The long soak: the autopilot plays the whole game headless for an hour of simulated time
// (or the minutes given, with the ad networks' draws from the seed given), then the figures
// and whatever fell short are printed.
var minutes = 60.0;
var seed = new SoakPlan().Seed;
if (args.Length > 2
    || args.Length >= 1 && (!double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out minutes) || minutes <= 0)
    || args.Length == 2 && !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
{
    Console.Error.WriteLine("usage: Soak.Bench [SIMULATED_MINUTES [SEED]]   (default 60 minutes, seed 11)");
    return 2;
}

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
