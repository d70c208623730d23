using System.Globalization;
using CityFare.Game.Level;
using CityFare.Game.LevelContent;
using CityFare.Game.Roads;
using CityFare.Game.State;
using CityFare.Platform.Engine;

namespace CityFare.Level.Bench;

/// <summary>
/// How much of each level's play time the autopilot needs: every level of both modes driven once
/// headless, from the objective's OK to reaching the taxi stand, against the level's countdown,
/// with the turns and length of the level's way from the start to the stand. The goals: the first
/// level of a mode takes 40–60 % of its time, the tenth 75–90 %; the first level's way has two turns, every later one three or more.
/// </summary>
internal static class PlayTimeShares
{
    private const float Step = EngineTime.FixedDeltaTime;

    public static int Run()
    {
        var misses = 0;
        Console.WriteLine("| mode | level | play time | autopilot | share | turns | way to the stand | result |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var mode in new[] { LevelCatalog.TaxiMode, LevelCatalog.RushMode })
        {
            for (var level = 0; level < Constants.TOTAL_LEVELS; level++)
            {
                using var host = HeadlessLevels.Level(mode, level, out var pilot);
                var manager = GamePlayManager.instance!;
                var playTime = manager.currentMode!.playTime[level];
                var net = host.Engine.FindObjectOfType<RoadNetwork>()!;
                var plan = LevelCatalog.ForMode(mode)[level];
                var route = LevelRoutes.StartToDestination(plan, net);
                var turns = route is null ? 0 : LevelRoutes.TurnIndices(route).Count();
                var start = host.Engine.Time.Time;
                var reached = host.RunUntil(() => GamePlayManager.instance!.Phase is not LevelPhase.Running, playTime + 60, Step);
                var driven = host.Engine.Time.Time - start;
                var completed = reached && GamePlayManager.instance!.Phase is LevelPhase.Completing or LevelPhase.Completed;
                var share = driven / playTime;
                var wanted = level == 0 ? (0.40, 0.60) : level == Constants.TOTAL_LEVELS - 1 ? (0.75, 0.90) : (0.0, 1.0);
                var ok = completed && share >= wanted.Item1 && share <= wanted.Item2 && (level == 0 ? turns == 2 : turns >= 3);
                misses += ok ? 0 : 1;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {(mode == LevelCatalog.TaxiMode ? "taxi" : "rush")} | {level + 1} | {playTime} s | {driven:0.0} s | {share * 100:0} % | {turns} | {(route is null ? 0 : LevelRoutes.Length(route)):0} m | {(completed ? "completed" : GamePlayManager.instance!.Phase + ": " + pilot.Activity)}{(ok ? "" : " ✗")} |"));
            }
        }
        Console.WriteLine($"RESULT {(misses == 0 ? "every level within its goals" : misses + " levels miss their goals")}");
        return misses == 0 ? 0 : 1;
    }
}
