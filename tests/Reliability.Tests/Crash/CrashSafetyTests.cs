using Xunit.Abstractions;

namespace CityFare.Reliability.Tests.Crash;

/// <summary>
/// Kills a process that writes stored preferences and analytics events with the game's own
/// classes, hundreds of times at random moments, and checks the data folder after every kill.
/// Several writers run side by side, each in its own folder that the next run carries on from.
/// A failure lists every problem of every run, with what the files held.
/// </summary>
public sealed class CrashSafetyTests(ITestOutputHelper output)
{
    // 210 kills in all.
    private const int Writers = 10;
    private const int KillsPerWriter = 21;

    [Fact]
    public async Task No_kill_loses_a_flushed_preference_or_a_stored_analytics_event()
    {
        var writers = Enumerable.Range(0, Writers).Select(seed => Task.Run(() => KillRepeatedly(seed))).ToArray();
        var runs = (await Task.WhenAll(writers)).SelectMany(r => r).ToList();

        output.WriteLine($"{runs.Count} kills; {runs.Count(r => r.Run.Steps.Count == 0)} before the first step was reported; " +
            $"{runs.Sum(r => r.Run.Steps.Count)} steps reported in all, at most {runs.Max(r => r.Run.Steps.Count)} in one run; " +
            $"{runs.Sum(r => r.CutLines.Count)} lines cut short by a kill at the end of a file");
        foreach (var r in runs.Where(r => r.CutLines.Count > 0))
        {
            output.WriteLine($"{r.Label}: {string.Join("; ", r.CutLines)}");
        }
        Assert.All(runs, r => Assert.False(r.Run.ExitedByItself, $"{r.Label}: the writer stopped by itself: {r.Run.ErrorOutput}"));
        // Every problem of every run, whole: the report of a failure must explain it on its own.
        var report = string.Join("\n", runs.Where(r => r.Problems.Count > 0).SelectMany(r => r.Problems.Select(p => $"{r.Label}: {p}")));
        if (report.Length > 0)
        {
            output.WriteLine(report);
        }
        Assert.True(report.Length == 0, "\n" + report);
        // The kills must have landed across the writer's life: in start-up and inside the loop alike.
        Assert.Contains(runs, r => r.Run.Steps.Count == 0);
        Assert.Contains(runs, r => r.Run.Steps.Count > 1);
    }

    private sealed record CheckedRun(string Label, CrashWriterRun Run, List<string> Problems, List<string> CutLines);

    private static List<CheckedRun> KillRepeatedly(int seed)
    {
        var random = new Random(seed);
        var folder = Directory.CreateTempSubdirectory("cityfare-crash-").FullName;
        try
        {
            var check = new CrashedFolderCheck(folder);
            var results = new List<CheckedRun>();
            for (var kill = 0; kill < KillsPerWriter; kill++)
            {
                var run = random.Next(5) == 0
                    ? CrashWriterRun.Kill(folder, KillMoment.AfterStart, random.Next(0, 150))
                    : CrashWriterRun.Kill(folder, KillMoment.AfterFirstStep, random.Next(0, 40));
                var (problems, cutLines) = check.Check(run.Steps);
                results.Add(new CheckedRun($"writer {seed}, kill {kill + 1} ({run})", run, problems, cutLines));
            }
            return results;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
