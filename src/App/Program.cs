/*
 * Loads the settings file, lays the arguments over it, then runs the game or returns an exit code.
 */
using CityFare.App;
using CityFare.App.Settings;

var (settings, problems) = SettingsFile.Load(SettingsFile.DefaultPath);
if (problems.Count > 0)
{
    return AppCommandLine.SettingsError(problems, Console.Error);
}
var outcome = AppCommandLine.Parse(args, settings, Console.Out, Console.Error);
return outcome.Options is { } options ? GameLauncher.Run(options) : outcome.ExitCode;
