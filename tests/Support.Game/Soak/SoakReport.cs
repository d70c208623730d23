using System.Globalization;
using System.Text;

namespace CityFare.Support.Soak;

/// <summary>The figures of one soak, and the judgement of them that the test and the bench share.</summary>
public sealed record SoakReport
{
    /// <summary>Heap growth allowed from the baseline sample to the last: a tenth, plus some slack for the collector's own tables.</summary>
    public const double HeapGrowthRatio = 0.10;
    public const long HeapSlackBytes = 4L << 20;

    public required SoakPlan Plan { get; init; }

    public required double SimulatedMinutes { get; init; }

    public required double RealSeconds { get; init; }

    public required long Frames { get; init; }

    /// <summary>Level scene loads: every attempt, retries included.</summary>
    public required int LevelsPlayed { get; init; }

    public required int LevelsCompleted { get; init; }

    public required int LevelsRetried { get; init; }

    public required int LevelsContinued { get; init; }

    public required int MenuTrips { get; init; }

    public required int ShopVisits { get; init; }

    /// <summary>Error channel lines by text, with their counts.</summary>
    public required IReadOnlyDictionary<string, int> ErrorLines { get; init; }

    /// <summary>What the autopilot was doing when the run ended.</summary>
    public required string Activity { get; init; }

    public required IReadOnlyList<string> Problems { get; init; }

    public required int Exceptions { get; init; }

    public required int ProblemLines { get; init; }

    public required IReadOnlyList<SceneCensus> Censuses { get; init; }

    public required IReadOnlyList<HeapSample> Heap { get; init; }

    /// <summary>Every way the run fell short; empty when it held up.</summary>
    public IEnumerable<string> Findings()
    {
        if (Exceptions > 0 || ProblemLines > 0)
        {
            yield return $"{Exceptions} exception(s), {ProblemLines} problem line(s): " + string.Join(" | ", Problems);
        }
        foreach (var census in Censuses.Where(c => c.Leftovers.Count > 0).Take(5))
        {
            yield return $"after loading {census.Key} at minute {census.Minute:0.0}, {census.Leftovers.Count} left over: " + string.Join(", ", census.Leftovers.Take(5));
        }
        foreach (var drift in CountDrifts())
        {
            yield return drift;
        }
        if (HeapGrowth() is { } growth)
        {
            yield return growth;
        }
    }

    /// <summary>
    /// Counts that must come back to the same value: after the warm-up and with no full-screen ad
    /// up, the survivors and the engine's components per scene and level; from the first load on,
    /// each scene and level's own objects, components and physics bodies. Routines must stay
    /// within what the warm-up already needed.
    /// </summary>
    private IEnumerable<string> CountDrifts()
    {
        var settled = Censuses.Where(c => c.Minute >= Plan.BaselineMinute).ToList();
        var quiet = settled.Where(c => c.AdsShowing == 0).ToList();
        if (quiet.Select(c => (c.SurvivorObjects, c.SurvivorComponents)).Distinct().Count() > 1)
        {
            yield return "survivors changed: " + Spread(quiet, c => $"{c.SurvivorObjects} objects/{c.SurvivorComponents} components");
        }
        foreach (var scene in quiet.GroupBy(c => c.Key).Where(g => g.Select(c => c.Components).Distinct().Count() > 1))
        {
            yield return $"{scene.Key}: the engine's component count differs between loads: " + Spread(scene, c => c.Components.ToString(CultureInfo.InvariantCulture));
        }
        foreach (var scene in Censuses.GroupBy(c => c.Key))
        {
            if (scene.Select(c => (c.ActiveObjects, c.ActiveComponents, c.Bodies)).Distinct().Count() > 1)
            {
                yield return $"{scene.Key} loaded with different counts: " + Spread(scene, c => $"{c.ActiveObjects} objects/{c.ActiveComponents} components/{c.Bodies} bodies");
            }
        }
        var warmUpRoutines = Censuses.Where(c => c.Minute < Plan.BaselineMinute).Select(c => c.Routines).DefaultIfEmpty(0).Max();
        if (settled.Count > 0 && settled.Max(c => c.Routines) > warmUpRoutines)
        {
            yield return $"routines grew past the warm-up's {warmUpRoutines}: " + Spread(settled, c => c.Routines.ToString(CultureInfo.InvariantCulture));
        }
    }

    private string? HeapGrowth()
    {
        var baseline = Heap.Where(s => s.Minute >= Plan.BaselineMinute).Select(s => (HeapSample?)s).FirstOrDefault();
        if (baseline is null || Heap[^1].Minute <= baseline.Value.Minute)
        {
            return null;
        }
        var limit = (long)(baseline.Value.Bytes * (1 + HeapGrowthRatio)) + HeapSlackBytes;
        return Heap[^1].Bytes > limit
            ? $"heap grew from {MiB(baseline.Value.Bytes)} at minute {baseline.Value.Minute:0} to {MiB(Heap[^1].Bytes)} at minute {Heap[^1].Minute:0} (limit {MiB(limit)})"
            : null;
    }

    /// <summary>One-line summary of the figures.</summary>
    public string Summary() =>
        string.Create(CultureInfo.InvariantCulture, $"{SimulatedMinutes:0.0} simulated minutes in {RealSeconds:0.0} s ({Frames} frames of {Plan.Frame * 1000:0} ms); ")
        + string.Create(CultureInfo.InvariantCulture, $"{LevelsPlayed} level attempts: {LevelsCompleted} completed, {LevelsRetried} failed and retried, {LevelsContinued} failed and continued by rewarded video; ")
        + string.Create(CultureInfo.InvariantCulture, $"{MenuTrips} main menu loads, {ShopVisits} shop visits; {ErrorLines.Values.Sum()} error lines, {Exceptions} exceptions, {ProblemLines} problem lines; {Censuses.Count} scene loads checked; heap ")
        + string.Join(", ", Heap.Select(h => string.Create(CultureInfo.InvariantCulture, $"{h.Minute:0}′ {MiB(h.Bytes)}")));

    /// <summary>The counts at each scene's loads, scene by scene, for a reader.</summary>
    public string CountsByScene()
    {
        var text = new StringBuilder();
        foreach (var scene in Censuses.GroupBy(c => c.Key.Split(" level ")[0]).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            text.Append(CultureInfo.InvariantCulture, $"{scene.Key}: {scene.Count()} loads; objects {Range(scene, c => c.ActiveObjects)}, components {Range(scene, c => c.ActiveComponents)}, ");
            text.Append(CultureInfo.InvariantCulture, $"bodies {Range(scene, c => c.Bodies)}, routines {Range(scene, c => c.Routines)}, ");
            text.Append(CultureInfo.InvariantCulture, $"survivors {Range(scene, c => c.SurvivorObjects)} objects/{Range(scene, c => c.SurvivorComponents)} components, engine components {Range(scene, c => c.Components)}\n");
        }
        return text.ToString();
    }

    private static string Range(IEnumerable<SceneCensus> censuses, Func<SceneCensus, int> count)
    {
        var values = censuses.Select(count).ToList();
        return values.Min() == values.Max() ? values[0].ToString(CultureInfo.InvariantCulture) : $"{values.Min()}–{values.Max()}";
    }

    private static string Spread(IEnumerable<SceneCensus> censuses, Func<SceneCensus, string> describe) =>
        string.Join(", ", censuses.GroupBy(describe).Select(g => $"{g.Key} (×{g.Count()}, first at minute {g.First().Minute:0.0})").Take(6));

    private static string MiB(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1048576.0:0.0} MiB");
}
