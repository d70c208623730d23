/*
 * Turns the command line into choices for a start, or into an exit code when the run ends here.
 * Parse declares the options, lets System.CommandLine read the arguments, deals with errors, help,
 * version and conflicting flags in that order, and then splits what is left. Values that override
 * settings go into a dictionary of strings keyed by AppSettings property names, the form
 * SettingsLayers takes as its last layer. The rest goes into LaunchOptions, and
 * CommandLineChoices.With later joins the two once the layers have been read.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using CityFare.App.Logging;
using CityFare.CommandLine;
using CityFare.Game.State;

namespace CityFare.App.Settings;

/// <summary>What a command line asks for: settings that override the other layers, this start's own options and how much the terminal shows.</summary>
public sealed record CommandLineChoices(IReadOnlyDictionary<string, string?> Settings, LaunchOptions Options, TerminalVerbosity Verbosity)
{
    /// <summary>This start's options with the settings of all layers.</summary>
    public LaunchOptions With(AppSettings settings) => Options with { Settings = settings };
}

/// <summary>The result of reading a command line: choices to start with, or an exit code when there is nothing to start.</summary>
public sealed record CommandLineOutcome(CommandLineChoices? Choices, int ExitCode);

/// <summary>
/// The game's command line, the last settings layer. A wrong option or value prints one line saying what is
/// wrong to the error stream and gives exit code 2.
/// </summary>
public static class AppCommandLine
{
    public const int UsageError = UsageErrors.ExitCode;

    /// <summary>
    /// Choices is null exactly when the run should end with ExitCode, so callers test it first.
    /// Text goes to the two writers passed in, not straight to the console.
    /// </summary>
    public static CommandLineOutcome Parse(string[] args, TextWriter output, TextWriter error)
    {
        var kitServer = new Option<string>("--kit-server") { Description = "Base URL of the kit server (https, or http on this machine)", HelpName = "URL" };
        var appId = new Option<string>("--app-id") { Description = "App identifier in package-name form", HelpName = "ID" };
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for stored preferences, settings.json and logs", HelpName = "DIR" };
        // An empty folder is refused here because SettingsLayers treats an empty DataDir as not
        // set and would quietly use the default folder.
        dataDir.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string>()))
            {
                r.AddError("--data-dir takes a folder, not ''");
            }
        });
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 toggles)" };
        // Nullable, so that an option left out reads as null and not as 0.
        var width = new Option<int?>("--width") { Description = "Window width in pixels", HelpName = "PIXELS" };
        var height = new Option<int?>("--height") { Description = "Window height in pixels", HelpName = "PIXELS" };
        var screenshot = new Option<string>("--screenshot") { Description = "Write a PNG of the window to PATH", HelpName = "PATH" };
        var screenshotAfter = new Option<double?>("--screenshot-after") { Description = "Seconds after start for --screenshot (default 3)", HelpName = "SECONDS" };
        var exitAfter = new Option<double?>("--exit-after") { Description = "Quit by itself after SECONDS", HelpName = "SECONDS" };
        var resetProgress = new Option<bool>("--reset-progress") { Description = "Forget stored progress and settings before starting" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the game drive itself" };
        var kitInspector = new Option<bool>("--kit-inspector") { Description = "Install the kit inspector and open it at start (Ctrl+Shift+I opens and closes it)" };
        var recordAudio = new Option<string>("--record-audio") { Description = "Write the game's sound to PATH as a WAV file (also without a sound device)", HelpName = "PATH" };
        var verbose = new Option<bool>("--verbose") { Description = "Show every log line on the terminal, the kit's included (the log file always has them)" };
        var quiet = new Option<bool>("--quiet") { Description = "Show nothing on the terminal (the log file still has everything)" };

        var root = new RootCommand("CityFare: drive a taxi through the city, pick up passengers and beat the clock.")
        {
            kitServer, appId, dataDir, fullscreen, width, height, screenshot, screenshotAfter, exitAfter, resetProgress, autoplay, kitInspector, recordAudio, verbose, quiet,
        };
        // Only parses; no action runs until Invoke is called below.
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            return new CommandLineOutcome(null, UsageErrors.Report(root.Name, result.Errors.Select(UsageErrors.Describe), error));
        }
        if (result.Action is HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return new CommandLineOutcome(null, 0);
        }
        // The built-in version action is recognised by reference and not invoked, so the line
        // printed is the game's own version text.
        if (result.Action is { } action && action == root.Options.OfType<VersionOption>().Single().Action)
        {
            output.WriteLine($"CityFare {GameVersion.Text}");
            return new CommandLineOutcome(null, 0);
        }
        // Tested after help and version, so asking for help together with both flags still shows
        // the help.
        if (result.GetValue(verbose) && result.GetValue(quiet))
        {
            return new CommandLineOutcome(null, UsageErrors.Report(root.Name, ["--verbose and --quiet cannot both be given"], error));
        }

        // Ignores case in the keys, as the configuration layers do.
        var settings = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        // Stores a setting only if its option was really typed. With --width 800 the dictionary
        // gets Width = "800"; without it there is no Width key, and the value from the files or
        // the environment stands. An entry for an option left out would override those layers.
        void Given<T>(string key, Option<T> option, Func<T, string> text)
        {
            if (result.GetResult(option) is { Implicit: false } && result.GetValue(option) is { } value)
            {
                settings[key] = text(value);
            }
        }
        Given(nameof(AppSettings.KitServerUrl), kitServer, url => url);
        Given(nameof(AppSettings.AppId), appId, id => id);
        Given(nameof(AppSettings.DataDir), dataDir, dir => dir);
        // Formatted without regard to the user's culture, because the text is parsed again when
        // the settings are read.
        Given(nameof(AppSettings.Width), width, w => w!.Value.ToString(CultureInfo.InvariantCulture));
        Given(nameof(AppSettings.Height), height, h => h!.Value.ToString(CultureInfo.InvariantCulture));
        // Adds an entry only for true, so leaving the flag out keeps a Fullscreen set in a lower
        // layer.
        if (result.GetValue(fullscreen))
        {
            settings[nameof(AppSettings.Fullscreen)] = "true";
        }
        // Settings holds plain defaults until CommandLineChoices.With replaces it. The 3 seconds
        // apply only when --screenshot-after is missing; an explicit 0 stays 0.
        var options = new LaunchOptions
        {
            Settings = new AppSettings(),
            ScreenshotPath = result.GetValue(screenshot),
            ScreenshotAfter = result.GetValue(screenshotAfter) ?? 3,
            ExitAfter = result.GetValue(exitAfter),
            ResetProgress = result.GetValue(resetProgress),
            Autoplay = result.GetValue(autoplay),
            KitInspector = result.GetValue(kitInspector),
            RecordAudioPath = result.GetValue(recordAudio),
        };
        // Both flags together were refused above, so the order of these tests does not matter.
        var verbosity = result.GetValue(verbose) ? TerminalVerbosity.Verbose : result.GetValue(quiet) ? TerminalVerbosity.Quiet : TerminalVerbosity.Normal;
        return new CommandLineOutcome(new CommandLineChoices(settings, options, verbosity), 0);
    }
}
