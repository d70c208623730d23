using System.Diagnostics;
using System.Globalization;
using CityFare.App;
using CityFare.App.Settings;
using CityFare.Game.State;
using CityFare.Platform.Desktop.Hosting;
using CityFare.Platform.Diagnostics;
using CityFare.Platform.Rendering;

namespace CityFare.Render.Bench;

/// <summary>
/// The real game from its splash into the main menu: every frame's time, and the longest frame
/// around the switch against the median frame of the menu that follows; or, held to a frame
/// limit, the frames per second and processor use in the menu.
/// </summary>
internal static class MenuSwitch
{
    /// <summary>Menu frames timed for the frame-rate figures, after 120 frames of settling.</summary>
    private const int RateFrames = 600;

    public static string Run() => Run(0, false, out _);

    /// <summary>The menu at <paramref name="limit"/> frames per second (0: unlimited): frames per second and processor use.</summary>
    public static string Rate(int limit)
    {
        Run(limit, true, out var rate);
        return rate;
    }

    private static string Run(int limit, bool rateRun, out string rate)
    {
        rate = "RESULT rate failed";
        var data = Directory.CreateTempSubdirectory("cityfare-bench-switch-").FullName;
        var host = new DesktopHost(new DesktopOptions { VSync = false }, AppSettings.DefaultAppId, data, new PlatformLog());
        var engine = host.Engine;
        // Port 9 (discard) refuses at once, as on a machine offline.
        var first = GameComposition.Compose(engine, new LaunchOptions { Settings = new AppSettings { KitServerUrl = "http://127.0.0.1:9/" } });
        host.AddOverlay(new UiOverlay());
        DisplaySettings.Of(engine).FrameLimit = limit;
        var frames = new List<(double Ms, string Scene)>(4096);
        var lap = Stopwatch.StartNew();
        var menuFrames = 0;
        var wanted = rateRun ? 120 + RateFrames : 120;
        var clock = new Stopwatch();
        var cpuAtStart = TimeSpan.Zero;
        host.FrameEnded += () =>
        {
            var scene = engine.Scenes.Active?.Name ?? "";
            frames.Add((lap.Elapsed.TotalMilliseconds, scene));
            lap.Restart();
            menuFrames += scene == SceneNames.MainMenu ? 1 : 0;
            if (menuFrames == 120)
            {
                clock.Start();
                cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            }
            if (menuFrames >= wanted)
            {
                engine.Host.Quit();
            }
        };
        host.Run(first);
        if (rateRun)
        {
            var seconds = clock.Elapsed.TotalSeconds;
            var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalSeconds;
            rate = string.Create(CultureInfo.InvariantCulture, $"RESULT rate limit={limit} fps={RateFrames / seconds:F1} cpu={cpu / seconds * 100:F0}% of one core");
        }
        Directory.Delete(data, recursive: true);
        var switchAt = frames.FindIndex(f => f.Scene == SceneNames.MainMenu);
        if (switchAt < 0)
        {
            return "RESULT switch failed: the menu never came";
        }
        // The switch's frames: the last splash frames (the load runs at the end of one), the first menu frames.
        var around = frames.Skip(Math.Max(0, switchAt - 2)).Take(6).Select(f => f.Ms).ToList();
        var menu = frames.Skip(switchAt + 20).Select(f => f.Ms).Order().ToList();
        var normal = menu[menu.Count / 2];
        return string.Create(CultureInfo.InvariantCulture,
            $"RESULT switch longest={around.Max():F1} ms around the switch ({string.Join(", ", around.Select(x => x.ToString("F1", CultureInfo.InvariantCulture)))}), normal menu frame {normal:F1} ms, ratio {around.Max() / normal:F2}");
    }
}
