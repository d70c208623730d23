using CityFare.Game.Autopilot;
using CityFare.Game.Screens;
using CityFare.Game.State;
using CityFare.Platform.Engine;

namespace CityFare.Support.Soak;

/// <summary>How long a soak plays and how it is measured; times are simulated (unscaled engine) minutes.</summary>
public sealed record SoakPlan
{
    public double Minutes { get; init; } = 60;

    /// <summary>The managed heap is sampled (after a full collection) this often.</summary>
    public double SampleEveryMinutes { get; init; } = 5;

    /// <summary>Warm-up: from this minute on, the heap must not grow and counts must hold.</summary>
    public double BaselineMinute { get; init; } = 10;

    /// <summary>Length of every frame in seconds; longer frames run more physics steps each and go faster.</summary>
    public float Frame { get; init; } = 0.05f;

    /// <summary>Seed of the test ad networks' fill and load-time draws.</summary>
    public int Seed { get; init; } = 11;

    /// <summary>
    /// Playing as a player would, with the detours a soak needs: continues by rewarded video on
    /// every other failure (the rest retried), a level failed on purpose every fourth level, and a
    /// trip to the main menu, the level list and the shop after every third completed level.
    /// </summary>
    public AutopilotOptions Options { get; init; } = new()
    {
        ContinueByVideo = true,
        ContinueEvery = 2,
        FailEvery = 4,
        MenuEvery = 3,
    };
}

/// <summary>A managed heap sample: bytes in use after a full, compacting collection.</summary>
public readonly record struct HeapSample(double Minute, long Bytes);

/// <summary>
/// Plays the game with the autopilot for a plan's simulated minutes, taking a census a frame
/// after every scene load (so routines stopped by the unload are gone) and sampling the heap.
/// </summary>
public static class SoakRun
{
    public static async Task<SoakReport> PlayAsync(SoakPlan plan, Action<string>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var game = await SoakGame.CreateAsync(plan.Seed, plan.Options).ConfigureAwait(false);
        await using (game.ConfigureAwait(false))
        {
            return Play(game, plan, progress);
        }
    }

    private static SoakReport Play(SoakGame game, SoakPlan plan, Action<string>? progress)
    {
        var engine = game.Engine;
        var censuses = new List<SceneCensus>();
        var heap = new List<HeapSample>();
        var loads = new Dictionary<string, int>(StringComparer.Ordinal);
        string? loadedKey = null;
        MenusManager? menus = null;
        var shopVisits = 0;
        var inShop = false;
        engine.Scenes.SceneLoaded += scene =>
        {
            loadedKey = KeyOf(scene);
            loads[scene.Name] = loads.GetValueOrDefault(scene.Name) + 1;
            menus = null;
        };

        var clock = RealTimer.StartNew();
        game.Start();
        var frames = 0L;
        var nextSample = plan.SampleEveryMinutes;
        while (Minutes(engine) < plan.Minutes)
        {
            var awaiting = loadedKey;
            loadedKey = null;
            try
            {
                engine.RunFrame(plan.Frame);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                game.RecordException($"frame {frames}: {ex}");
                break;
            }
            frames++;
            if (awaiting is not null && loadedKey is null)
            {
                censuses.Add(SceneCensus.Take(engine, awaiting, Minutes(engine)));
                menus = engine.Scenes.Active?.Name == SceneNames.MainMenu ? engine.FindObjectOfType<MenusManager>() : null;
            }
            var shopShown = menus?._shopScreen is { ActiveInHierarchy: true };
            shopVisits += shopShown && !inShop ? 1 : 0;
            inShop = shopShown;
            if (Minutes(engine) >= nextSample)
            {
                heap.Add(new HeapSample(Math.Round(Minutes(engine), 1), SettledHeap()));
                progress?.Invoke($"minute {heap[^1].Minute:0}: heap {heap[^1].Bytes / 1048576.0:0.0} MiB, {game.Pilot.LevelsCompleted} completed, {game.Pilot.LevelsRetried} retried, {game.Pilot.LevelsContinued} continued, {clock.Elapsed.TotalSeconds:0} s");
                nextSample += plan.SampleEveryMinutes;
            }
        }
        var realSeconds = clock.Elapsed.TotalSeconds;

        return new SoakReport
        {
            Plan = plan,
            SimulatedMinutes = Minutes(engine),
            RealSeconds = realSeconds,
            Frames = frames,
            LevelsPlayed = loads.GetValueOrDefault(SceneNames.GamePlay),
            LevelsCompleted = game.Pilot.LevelsCompleted,
            LevelsRetried = game.Pilot.LevelsRetried,
            LevelsContinued = game.Pilot.LevelsContinued,
            MenuTrips = loads.GetValueOrDefault(SceneNames.MainMenu),
            ShopVisits = shopVisits,
            ErrorLines = new Dictionary<string, int>(game.ErrorLines, StringComparer.Ordinal),
            Activity = game.Pilot.Activity,
            Problems = [.. game.Problems],
            Exceptions = game.Exceptions,
            ProblemLines = game.ProblemLines,
            Censuses = censuses,
            Heap = heap,
        };
    }

    private static double Minutes(Engine engine) => engine.Time.UnscaledTime / 60.0;

    /// <summary>Levels are told apart, as each level scene holds that level's content.</summary>
    private static string KeyOf(Scene scene) =>
        scene.Name == SceneNames.GamePlay ? $"{scene.Name} mode {Constants.gameMode} level {Constants.currentLevel + 1}" : scene.Name;

    private static long SettledHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
