using CityFare.App.Settings;

namespace CityFare.App.Tests.Settings;

/// <summary>The settings layers read in the test process from real files: the shipped file, the data folder's file and the command line.</summary>
public sealed class SettingsLayersTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cityfare-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Shipped => Path.Combine(_folder, SettingsLayers.ShippedFileName);

    private string DataFolder => Path.Combine(_folder, "data");

    private SettingsRead Load(string? shipped, string? user = null, Dictionary<string, string?>? commandLine = null)
    {
        if (shipped is not null)
        {
            File.WriteAllText(Shipped, shipped);
        }
        if (user is not null)
        {
            Directory.CreateDirectory(DataFolder);
            File.WriteAllText(Path.Combine(DataFolder, SettingsLayers.UserFileName), user);
        }
        var given = commandLine ?? [];
        given.TryAdd(nameof(AppSettings.DataDir), DataFolder);
        return SettingsLayers.Load(Shipped, given);
    }

    [Fact]
    public void Missing_files_give_the_defaults()
    {
        var read = Load(shipped: null);

        Assert.Empty(read.Problems);
        Assert.Equal(new AppSettings() with { AdFill = read.Settings.AdFill, DataDir = DataFolder }, read.Settings);
        Assert.Empty(read.Settings.AdFill);
        Assert.Equal(DataFolder, read.DataFolder);
        Assert.Equal(("http://127.0.0.1:8787/", "com.cityfare.taxi", 3.0), (read.Settings.KitServerUrl, read.Settings.AppId, read.Settings.WebBoundSeconds));
    }

    [Fact]
    public void Every_setting_is_read_from_the_shipped_file()
    {
        var read = Load("""
            {
              // Comments and trailing commas are accepted.
              "KitServerUrl": "https://kit.example.com/",
              "AppId": "com.example.cab",
              "Width": 1920, "Height": 1080, "Fullscreen": true,
              "FrameLimit": 120, "Quality": true, "KitInspector": true,
              "WebBoundSeconds": 1.5,
              "AdFill": { "AdMob": 0.25, "AppLovin": 1 },
            }
            """);

        Assert.Empty(read.Problems);
        var s = read.Settings;
        Assert.Equal(("https://kit.example.com/", "com.example.cab"), (s.KitServerUrl, s.AppId));
        Assert.Equal((1920, 1080, true, 1.5), (s.Width, s.Height, s.Fullscreen, s.WebBoundSeconds));
        Assert.Equal((120, true, true), (s.FrameLimit, s.Quality, s.KitInspector));
        Assert.Equal(0.25, s.AdFill["AdMob"]);
        Assert.Equal(1.0, s.AdFill["AppLovin"]);
    }

    [Fact]
    public void The_data_folders_file_overrides_the_shipped_one_and_the_command_line_both_setting_by_setting()
    {
        var read = Load(
            """{ "Width": 800, "Height": 600, "AppId": "com.example.shipped", "AdFill": { "AdMob": 0.1, "UnityAds": 0.2 } }""",
            """{ "Width": 900, "Height": 700, "AdFill": { "AdMob": 0.3 } }""",
            new() { ["Width"] = "1000" });

        Assert.Empty(read.Problems);
        Assert.Equal((1000, 700, "com.example.shipped"), (read.Settings.Width, read.Settings.Height, read.Settings.AppId));
        Assert.Equal((0.3, 0.2), (read.Settings.AdFill["AdMob"], read.Settings.AdFill["UnityAds"]));
    }

    [Theory]
    [InlineData("""{ "Width": "wide" }""", null, "appsettings.json: \"Width\" must be a whole number, not \"wide\"")]
    [InlineData(null, """{ "Width": "wide" }""", "settings.json: \"Width\" must be a whole number, not \"wide\"")]
    [InlineData(null, """{ "Quality": "high" }""", "settings.json: \"Quality\" must be true or false, not \"high\"")]
    [InlineData(null, """{ "Widht": 800 }""", "settings.json: \"Widht\" is not a known setting")]
    [InlineData(null, """{ "AdFill": { "AdMob": "most" } }""", "settings.json: \"AdFill\".\"AdMob\" must be a number, not \"most\"")]
    [InlineData(null, """{ "DataDir": "/elsewhere" }""", "\"DataDir\" cannot be set in the data folder's own settings")]
    [InlineData(null, """{ "AppId": "com.x" """, "could not be read")]
    public void A_wrong_value_is_reported_with_the_file_it_came_from(string? shipped, string? user, string expected)
    {
        var read = Load(shipped ?? "{}", user);

        Assert.Contains(read.Problems, p => p.Contains(expected, StringComparison.Ordinal));
    }
}
