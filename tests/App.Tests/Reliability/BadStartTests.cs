namespace CityFare.App.Tests.Reliability;

/// <summary>
/// Every kind of wrong command-line option and settings value, given to the real game process:
/// each must be explained on the error stream, end the process with the usage-error code before
/// anything starts, and leave no file or folder behind: not in the data folder, the user's
/// folders or next to the executable.
/// </summary>
public sealed class BadStartTests(GameCopy game) : IClassFixture<GameCopy>
{
    private const int UsageError = 2;

    [Theory]
    [InlineData("Unrecognized command or argument '--no-such-option'", "--no-such-option")]
    [InlineData("Unrecognized command or argument 'play'", "play")]
    [InlineData("Required argument missing for option: '--width'", "--width")]
    [InlineData("Cannot parse argument 'wide' for option '--width'", "--width", "wide")]
    [InlineData("Cannot parse argument '1e9' for option '--width'", "--width", "1e9")]
    [InlineData("Cannot parse argument '99999999999' for option '--height'", "--height", "99999999999")]
    [InlineData("Window size 1280x-5", "--height", "-5")]
    [InlineData("Window size 100000x720", "--width", "100000")]
    [InlineData("Unrecognized command or argument 'maybe'", "--fullscreen", "maybe")]
    [InlineData("--exit-after must be more than zero", "--exit-after", "NaN")]
    [InlineData("--exit-after must be more than zero", "--exit-after", "-Infinity")]
    [InlineData("--screenshot-after must be zero or more", "--screenshot-after", "NaN")]
    [InlineData("--screenshot must name a .png file", "--screenshot", "{sandbox}/shot.bmp")]
    [InlineData("App id '' is not in package-name form", "--app-id", "")]
    [InlineData("App id '../other.app' is not in package-name form", "--app-id", "../other.app")]
    [InlineData("App id 'com.example/game' is not in package-name form", "--app-id", "com.example/game")]
    [InlineData("is not in package-name form", "--app-id", "com.example.game\n")]
    [InlineData("Kit server URL 'javascript:alert(1)/' is not an absolute URL", "--kit-server", "javascript:alert(1)")]
    [InlineData("Kit server URL 'file:///etc/' is not an absolute URL", "--kit-server", "file:///etc")]
    [InlineData("must use https unless it is on this machine", "--kit-server", "http://kit.example.com")]
    [InlineData("must not carry a query or a fragment", "--kit-server", "https://kit.example.com/?steer=1")]
    [InlineData("Data folder '' is not a usable path", "--data-dir", "")]
    [InlineData("{sandbox}/a-file/data", "--data-dir", "{sandbox}/a-file/data")]
    public void A_wrong_option_is_explained_and_nothing_is_written(string message, params string[] args) =>
        AssertRefused(game.Start(null, args.Contains("--data-dir") ? args : ["--data-dir", "{sandbox}/data", .. args]), message);

    [Theory]
    [InlineData("""{ "Width": "wide" }""", "\"Width\" has a value of the wrong kind")]
    [InlineData("""{ "Width": 1e400 }""", "\"Width\" has a value of the wrong kind")]
    [InlineData("""{ "Height": 100 }""", "Window size 1280x100")]
    [InlineData("""{ "WebBoundSeconds": 1e400 }""", "Web bound Infinity s is outside")]
    [InlineData("""{ "WebBoundSeconds": 0 }""", "Web bound 0 s is outside")]
    [InlineData("""{ "FrameLimit": 45 }""", "Frame limit 45 is not one of 30, 60, 120 or 0")]
    [InlineData("""{ "AdFill": { "AdMob": 1.5 } }""", "Ad fill of AdMob is 1.5")]
    [InlineData("""{ "AdFill": { "AdMob": "all" } }""", "\"AdFill\".\"AdMob\" must be a number")]
    [InlineData("""{ "AdFill": { "Vungle": 0.5 } }""", "Ad fill names an unknown network 'Vungle'")]
    [InlineData("""{ "AppId": "com.example.game\n" }""", "is not in package-name form")]
    [InlineData("""{ "KitServerUrl": "http://10.0.0.5:8787/" }""", "must use https unless it is on this machine")]
    [InlineData("""{ "Widht": 800 }""", "\"Widht\" is not a known setting")]
    [InlineData("""{ "Width": 1280, "Width": 90 }""", "Window size 90x720")]
    [InlineData("""[ "Width", 1280 ]""", "must hold a JSON object")]
    [InlineData("""{ "Width": 1280 """, "could not be read")]
    [InlineData("", "could not be read")]
    [InlineData("""{ "DataDir": "{sandbox}/a-file/data" }""", "{sandbox}/a-file/data")]
    public void A_wrong_settings_value_is_explained_and_nothing_is_written(string settings, string message) =>
        AssertRefused(game.Start(settings), message);

    /// <summary>Without a data folder option the game uses the user's data home, which may be unusable too.</summary>
    [Fact]
    public void A_data_home_that_cannot_hold_a_folder_is_explained_and_nothing_is_written() =>
        AssertRefused(game.Start(new Dictionary<string, string> { ["XDG_DATA_HOME"] = "{sandbox}/a-file/share" }, null), "{sandbox}/a-file/share");

    private static void AssertRefused(GameStart start, string message)
    {
        Assert.DoesNotContain("Unhandled exception", start.Errors, StringComparison.Ordinal);
        Assert.Contains(message.Replace("{sandbox}", "", StringComparison.Ordinal), start.Errors, StringComparison.Ordinal);
        Assert.Equal(UsageError, start.ExitCode);
        Assert.Equal("", start.Output);
        Assert.Empty(start.Written);
    }
}
