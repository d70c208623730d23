using CityFare.Platform.Storage;
using Microsoft.Extensions.Configuration;

namespace CityFare.App.Settings;

/// <summary>What the settings layers gave: the settings, every problem found, and where the layers were read.</summary>
public sealed record SettingsRead(AppSettings Settings, IReadOnlyList<string> Problems, string DataFolder);

/// <summary>
/// The settings of a start, each layer overriding the one before: the shipped <c>appsettings.json</c> next to the
/// executable, the user's <c>settings.json</c> in the data folder, <c>CITYFARE_</c> environment variables
/// (<c>CITYFARE_Width</c>, <c>CITYFARE_AdFill__AdMob</c>), then the command line. The data folder itself is read
/// from every layer but the user's file, which lives in it.
/// </summary>
public static class SettingsLayers
{
    public const string ShippedFileName = "appsettings.json";
    public const string UserFileName = "settings.json";
    public const string EnvironmentPrefix = "CITYFARE_";

    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, ShippedFileName);

    /// <param name="shippedPath">The shipped settings file; a missing one gives the defaults.</param>
    /// <param name="commandLine">Settings given as options, by setting name.</param>
    public static SettingsRead Load(string shippedPath, IReadOnlyDictionary<string, string?> commandLine)
    {
        ArgumentNullException.ThrowIfNull(commandLine);
        var problems = new List<string>();
        var withoutUser = Build([JsonFile(shippedPath)], commandLine, problems)
            ?? Build([], commandLine, []);
        var dataDir = withoutUser?.Root[nameof(AppSettings.DataDir)];
        var dataFolder = string.IsNullOrEmpty(dataDir) ? DataFolder.Default() : FullPathOrAsGiven(dataDir);
        var userPath = Path.Combine(dataFolder, UserFileName);
        var all = problems.Count > 0 ? null : Build([JsonFile(shippedPath), JsonFile(userPath)], commandLine, problems);
        var settings = all is null ? new AppSettings() : SettingsReader.Read(all, problems);
        // The user's file is the second layer; the folder it lives in cannot be moved from inside it.
        if (all is not null && all.Root.Providers.ElementAt(1).TryGet(nameof(AppSettings.DataDir), out _))
        {
            problems.Add($"Settings file {userPath}: \"DataDir\" cannot be set in the data folder's own settings; set it in {ShippedFileName}, {EnvironmentPrefix}DataDir or --data-dir.");
        }
        return new SettingsRead(settings, problems, dataFolder);
    }

    private static (string Name, Action<IConfigurationBuilder> Add) JsonFile(string path) =>
        ($"Settings file {path}:", b => b.AddJsonFile(path, optional: true, reloadOnChange: false));

    /// <summary>The layers with the environment and the command line on top; null (with the problem) when a file cannot be read.</summary>
    private static SettingsLayersRoot? Build(IEnumerable<(string Name, Action<IConfigurationBuilder> Add)> files, IReadOnlyDictionary<string, string?> commandLine, List<string> problems)
    {
        var builder = new ConfigurationBuilder();
        var names = new List<string>();
        foreach (var (name, add) in files)
        {
            add(builder);
            names.Add(name);
        }
        builder.AddEnvironmentVariables(EnvironmentPrefix);
        names.Add("Environment variable");
        builder.AddInMemoryCollection(commandLine);
        names.Add("Command line:");
        try
        {
            return new SettingsLayersRoot(builder.Build(), names);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException or UnauthorizedAccessException)
        {
            problems.Add($"Settings file could not be read: {Describe(e)}");
            return null;
        }
    }

    private static string Describe(Exception e) =>
        e.InnerException is { } inner && !e.Message.Contains(inner.Message, StringComparison.Ordinal) ? $"{e.Message} {Describe(inner)}" : e.Message;

    private static string FullPathOrAsGiven(string dir)
    {
        try
        {
            return Path.GetFullPath(dir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return dir;
        }
    }
}

/// <summary>The built layers, with a name per provider in the order they were added, to say where a value came from.</summary>
internal sealed record SettingsLayersRoot(IConfigurationRoot Root, IReadOnlyList<string> Names);
