/*
 * Starts one run of the game and gives back its exit code. Run checks for a display, builds the
 * platform host from the settings and this start's options, sets up the engine, then hands the
 * first scene to the host's main loop. The engine belongs to the host, so everything that changes
 * it comes after the host is made and before host.Run. A Linux start without a display returns 1
 * and makes no host.
 */
using CityFare.App.Logging;
using CityFare.App.Settings;
using CityFare.Platform.Desktop.Hosting;
using CityFare.Platform.Diagnostics;
using CityFare.Platform.Rendering;

namespace CityFare.App;

/// <summary>Starts the game in a window with checked options: data folder, log, engine, scenes, UI, main loop.</summary>
public static class GameLauncher
{
    public static int Run(LaunchOptions options, string dataFolder, GameLog gameLog)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(gameLog);
        var settings = options.Settings;
        if (!HasDisplay())
        {
            gameLog.Game.ErrorLine("No display to open the window on: set DISPLAY or WAYLAND_DISPLAY (or start the game under xvfb-run).");
            return 1;
        }
        // Has to come before the host is made, since messages printed earlier than this would
        // still reach the error stream.
        AlsaMessages.Silence();
        var log = new PlatformLog { Sink = gameLog.Write };
        var host = new DesktopHost(
            new DesktopOptions
            {
                Width = settings.Width,
                Height = settings.Height,
                Fullscreen = settings.Fullscreen,
                ScreenshotPath = options.ScreenshotPath,
                ScreenshotAfter = options.ScreenshotAfter,
                ExitAfter = options.ExitAfter,
                RecordAudioPath = options.RecordAudioPath is { } wav ? Path.GetFullPath(wav) : null,
            },
            settings.AppId,
            dataFolder,
            log);
        var display = DisplaySettings.Of(host.Engine);
        display.FrameLimit = settings.FrameLimit;
        display.AntiAliasing = settings.Quality ? AntiAliasing.Multisample : AntiAliasing.EdgeFilter;
        // Clears the stored values before Compose, so the scenes are not built from progress that
        // is about to be deleted.
        if (options.ResetProgress)
        {
            host.Engine.Preferences.DeleteAll();
            host.Engine.Preferences.Flush();
            log.Info("Stored progress was reset.");
        }
        var firstScene = GameComposition.Compose(host.Engine, options);
        host.Engine.AddSystem(new KitServerNotice(gameLog.Game));
        host.AddOverlay(new UiOverlay());
        return host.Run(firstScene);
    }

    /// <summary>On Linux the window library crashes without a display server, so look first.</summary>
    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
