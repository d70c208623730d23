using CityFare.App.Logging;
using CityFare.App.Settings;
using CityFare.CommandLine;
using CityFare.Platform.Storage;

namespace CityFare.App;

/// <summary>
/// One start of the game: the command line, the settings layers, the log, then the window. Whatever stops the
/// start (a wrong setting, an unusable data folder, a crash) is written to the log and, where there is one, to the
/// terminal.
/// </summary>
public static class StartUp
{
    private const string Program = "CityFare";

    public static int Run(string[] args)
    {
        ParentConsole.Attach();
        var parsed = AppCommandLine.Parse(args, Console.Out, Console.Error);
        if (parsed.Choices is not { } choices)
        {
            return parsed.ExitCode;
        }
        var read = SettingsLayers.Load(SettingsLayers.ShippedPath, choices.Settings);
        var url = read.Settings.KitServerUrl;
        var options = choices.With(read.Settings with { KitServerUrl = url.EndsWith('/') ? url : url + "/" });
        using var log = GameLog.Open(read.DataFolder, choices.Verbosity);
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            var crash = e.ExceptionObject as Exception;
            log.Game.Crashed(crash, crash?.Message);
            log.Dispose();
        };
        List<string> problems = [.. read.Problems];
        if (problems.Count == 0)
        {
            problems.AddRange(OptionRules.Check(options));
        }
        if (problems.Count == 0 && DataFolderProblem(read.DataFolder) is { } unusable)
        {
            problems.Add(unusable);
        }
        if (problems.Count > 0)
        {
            log.Game.ErrorLine(UsageErrors.Line(Program, problems));
            return UsageErrors.ExitCode;
        }
        return GameLauncher.Run(options, read.DataFolder, log);
    }

    /// <summary>Creates the data folder; why it cannot be used, naming it as a folder, or null.</summary>
    private static string? DataFolderProblem(string folder)
    {
        try
        {
            DataFolder.Ensure(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var parent = Path.GetDirectoryName(folder);
            return parent is not null && Directory.Exists(parent)
                ? $"Data folder '{folder}' cannot be created in the folder '{parent}' ({(e is UnauthorizedAccessException ? "no permission" : "it takes no new folders")})"
                : $"Data folder '{folder}' cannot be created: {e.Message}";
        }
    }
}
