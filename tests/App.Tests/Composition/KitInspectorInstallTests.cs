/*
 * Composes the game on a headless host and asks the engine's services for a KitInspector, to see
 * when one is installed. Settings come through SettingsLayers.Load, with DataDir pointed below a
 * temporary folder. xUnit builds a new instance for each row, so each has its own folder, which
 * Dispose deletes.
 */
using CityFare.App.Settings;
using CityFare.Kit.Inspector;
using CityFare.Platform.Hosting;

namespace CityFare.App.Tests.Composition;

/// <summary>The kit inspector is a maker's tool: a player's start has none, so its key does nothing.</summary>
public sealed class KitInspectorInstallTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cityfare-inspector-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Keeps the reading away from the machine's own data folder and its settings file.</summary>
    private Dictionary<string, string?> InDataFolder() => new() { [nameof(AppSettings.DataDir)] = Path.Combine(_folder, "data") };

    [Theory]
    [InlineData("{}", false, false)]
    [InlineData("""{ "KitInspector": false }""", false, false)]
    [InlineData("""{ "KitInspector": true }""", false, true)]
    [InlineData("{}", true, true)]
    public void It_is_installed_only_when_the_settings_or_the_command_line_ask_for_it(string settingsFile, bool option, bool installed)
    {
        var path = Path.Combine(_folder, SettingsLayers.ShippedFileName);
        File.WriteAllText(path, settingsFile);
        var (settings, errors, _) = SettingsLayers.Load(path, InDataFolder());
        using var host = new HeadlessHost(AppSettings.DefaultAppId);

        // The file's value travels in Settings and the command line's in KitInspector, so the row
        // with {} and true shows that the option alone is enough.
        GameComposition.Compose(host.Engine, new LaunchOptions { Settings = settings, KitInspector = option });

        Assert.Empty(errors);
        Assert.Equal(installed, host.Engine.Services.Get<KitInspector>() is not null);
    }

    [Fact]
    public void The_settings_shipped_with_the_game_leave_it_out()
    {
        // Loads the file at ShippedPath itself, so switching the inspector on there fails this
        // test.
        var (settings, errors, _) = SettingsLayers.Load(SettingsLayers.ShippedPath, InDataFolder());

        Assert.Empty(errors);
        Assert.False(settings.KitInspector);
    }
}
