using Xunit.Abstractions;

namespace CityFare.Reliability.Tests.Crash;

/// <summary>
/// Kills a process that writes stored preferences and analytics events with the game's own
/// classes, hundreds of times at random moments, and checks the data folder after every kill.
/// Several writers run side by side, each in its own folder that the next run carries on from.
/// </summary>
public sealed class CrashSafetyTests(ITestOutputHelper output)
{
    // 210 kills in all.
    private const int Writers = 10;
    private const int KillsPerWriter = 21;

    [Fact]
    public async Task No_kill_loses_a_flushed_preference_or_leaves_half_an_analytics_line()
    {
        var writers = Enumerable.Range(0, Writers).Select(seed => Task.Run(() => KillRepeatedly(seed))).ToArray();
        var runs = (await Task.WhenAll(writers)).SelectMany(r => r).ToList();

        output.WriteLine($"{runs.Count} kills; {runs.Count(r => r.Run.Steps.Count == 0)} before the first step was reported; " +
            $"{runs.Sum(r => r.Run.Steps.Count)} steps reported in all, at most {runs.Max(r => r.Run.Steps.Count)} in one run");
        Assert.All(runs, r => Assert.False(r.Run.ExitedByItself, $"{r.Run}: the writer stopped by itself: {r.Run.ErrorOutput}"));
        Assert.Empty(runs.Where(r => r.Problems.Count > 0).Select(r => $"{r.Run}: {string.Join("; ", r.Problems)}"));
        // The kills must have landed across the writer's life: in start-up and inside the loop alike.
        Assert.Contains(runs, r => r.Run.Steps.Count == 0);
        Assert.Contains(runs, r => r.Run.Steps.Count > 1);
    }

    private static List<(CrashWriterRun Run, List<string> Problems)> KillRepeatedly(int seed)
    {
        var random = new Random(seed);
        var folder = Directory.CreateTempSubdirectory("cityfare-crash-").FullName;
        try
        {
            var results = new List<(CrashWriterRun, List<string>)>();
            var counter = 0;
            for (var kill = 0; kill < KillsPerWriter; kill++)
            {
                var run = random.Next(5) == 0
                    ? CrashWriterRun.Kill(folder, KillMoment.AfterStart, random.Next(0, 150))
                    : CrashWriterRun.Kill(folder, KillMoment.AfterFirstStep, random.Next(0, 40));
                var problems = CrashedFolderCheck.Problems(folder, counter, run.Steps, out counter);
                results.Add((run, problems));
            }
            return results;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
