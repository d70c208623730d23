using CityFare.App.Settings;
using CityFare.Platform.Desktop.Hosting;
using CityFare.Platform.Diagnostics;
using CityFare.Platform.Rendering;
using CityFare.Platform.Sdk.Analytics;
using CityFare.Platform.Storage;

namespace CityFare.App;

/// <summary>Starts the game in a window with checked options: data folder, log, engine, scenes, UI, main loop.</summary>
public static class GameLauncher
{
    public static int Run(LaunchOptions options)
    {
        var settings = options.Settings;
        var dataFolder = settings.DataDir is { } dir ? Path.GetFullPath(dir) : DataFolder.Default();
        try
        {
            DataFolder.Ensure(dataFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Data folder '{dataFolder}' cannot be used: {ex.Message}");
            return AppCommandLine.UsageError;
        }
        if (!HasDisplay())
        {
            Console.Error.WriteLine("No display to open the window on: set DISPLAY or WAYLAND_DISPLAY (or start the game under xvfb-run).");
            return 1;
        }
        var log = new PlatformLog { Sink = Print };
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
        if (options.ResetProgress)
        {
            host.Engine.Preferences.DeleteAll();
            host.Engine.Preferences.Flush();
            // A fresh install counts as a new one for analytics too.
            InstallId.Renew(dataFolder, log);
            log.Info("Stored progress was reset.");
        }
        var firstScene = GameComposition.Compose(host.Engine, options);
        host.AddOverlay(new UiOverlay());
        return host.Run(firstScene);
    }

    /// <summary>On Linux the window library crashes without a display server, so look first.</summary>
    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static void Print(LogLine line)
    {
        if (line.Channel == LogChannel.Error)
        {
            Console.Error.WriteLine(line.Text);
        }
        else
        {
            Console.WriteLine(line.Text);
        }
    }
}
