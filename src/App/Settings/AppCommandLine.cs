using System.CommandLine;
using System.CommandLine.Help;
using CityFare.Game.State;

namespace CityFare.App.Settings;

/// <summary>The result of reading a command line: options to run with, or an exit code when there is nothing to run.</summary>
public sealed record CommandLineOutcome(LaunchOptions? Options, int ExitCode);

/// <summary>
/// The game's command line. Options override the settings file; a wrong option or value
/// prints what is wrong and the usage to the error stream and gives exit code 2.
/// </summary>
public static class AppCommandLine
{
    public const int UsageError = 2;

    public static CommandLineOutcome Parse(string[] args, AppSettings defaults, TextWriter output, TextWriter error)
    {
        var kitServer = new Option<string>("--kit-server") { Description = "Base URL of the kit server (https, or http on this machine)", HelpName = "URL" };
        var appId = new Option<string>("--app-id") { Description = "App identifier in package-name form", HelpName = "ID" };
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for stored preferences and logs", HelpName = "DIR" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 toggles)" };
        var width = new Option<int?>("--width") { Description = "Window width in pixels", HelpName = "PIXELS" };
        var height = new Option<int?>("--height") { Description = "Window height in pixels", HelpName = "PIXELS" };
        var screenshot = new Option<string>("--screenshot") { Description = "Write a PNG of the window to PATH", HelpName = "PATH" };
        var screenshotAfter = new Option<double?>("--screenshot-after") { Description = "Seconds after start for --screenshot (default 3)", HelpName = "SECONDS" };
        var exitAfter = new Option<double?>("--exit-after") { Description = "Quit by itself after SECONDS", HelpName = "SECONDS" };
        var resetProgress = new Option<bool>("--reset-progress") { Description = "Forget stored progress and settings before starting" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the game drive itself" };
        var kitInspector = new Option<bool>("--kit-inspector") { Description = "Install the kit inspector and open it at start (Ctrl+Shift+I opens and closes it)" };
        var recordAudio = new Option<string>("--record-audio") { Description = "Write the game's sound to PATH as a WAV file (also without a sound device)", HelpName = "PATH" };

        var root = new RootCommand("CityFare: drive a taxi through the city, pick up passengers and beat the clock.")
        {
            kitServer, appId, dataDir, fullscreen, width, height, screenshot, screenshotAfter, exitAfter, resetProgress, autoplay, kitInspector, recordAudio,
        };
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors)
            {
                error.WriteLine($"Error: {e.Message}");
            }
            WriteUsage(root, error);
            return new CommandLineOutcome(null, UsageError);
        }
        if (result.Action is HelpAction)
        {
            WriteUsage(root, output);
            return new CommandLineOutcome(null, 0);
        }
        if (result.Action is { } action && action == root.Options.OfType<VersionOption>().Single().Action)
        {
            output.WriteLine($"CityFare {GameVersion.Text}");
            return new CommandLineOutcome(null, 0);
        }

        var url = result.GetValue(kitServer) ?? defaults.KitServerUrl;
        var settings = defaults with
        {
            KitServerUrl = url.EndsWith('/') ? url : url + "/",
            AppId = result.GetValue(appId) ?? defaults.AppId,
            DataDir = result.GetValue(dataDir) ?? defaults.DataDir,
            Fullscreen = result.GetValue(fullscreen) || defaults.Fullscreen,
            Width = result.GetValue(width) ?? defaults.Width,
            Height = result.GetValue(height) ?? defaults.Height,
        };
        var options = new LaunchOptions
        {
            Settings = settings,
            ScreenshotPath = result.GetValue(screenshot),
            ScreenshotAfter = result.GetValue(screenshotAfter) ?? 3,
            ExitAfter = result.GetValue(exitAfter),
            ResetProgress = result.GetValue(resetProgress),
            Autoplay = result.GetValue(autoplay),
            KitInspector = result.GetValue(kitInspector),
            RecordAudioPath = result.GetValue(recordAudio),
        };
        var problems = OptionRules.Check(options);
        if (problems.Count > 0)
        {
            foreach (var p in problems)
            {
                error.WriteLine($"Error: {p}");
            }
            WriteUsage(root, error);
            return new CommandLineOutcome(null, UsageError);
        }
        return new CommandLineOutcome(options, 0);
    }

    /// <summary>Reports problems of the settings file the same way as a wrong option.</summary>
    public static int SettingsError(IEnumerable<string> problems, TextWriter error)
    {
        foreach (var p in problems)
        {
            error.WriteLine($"Error: {p}");
        }
        error.WriteLine($"Fix or remove the settings file {SettingsFile.DefaultPath}; run with --help for the options.");
        return UsageError;
    }

    private static void WriteUsage(RootCommand root, TextWriter writer)
    {
        var config = new InvocationConfiguration { Output = writer, Error = writer };
        root.Parse(["--help"]).Invoke(config);
    }
}
