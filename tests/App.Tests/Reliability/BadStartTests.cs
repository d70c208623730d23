/*
 * Starts the game through the shared GameCopy fixture with one bad input at a time and judges the
 * GameStart it returns: exit code, output, error lines, logs and written paths. Refusals by the
 * command-line parser go to AssertOneLine, which expects a single error line, and the test then
 * demands that nothing was written. Bad values found later go to AssertRefused, which also looks
 * for the message in the log and allows only log paths. Inputs and expected paths carry the text
 * {sandbox} in place of the run's own folder.
 */
namespace CityFare.App.Tests.Reliability;

/// <summary>
/// Every kind of wrong command-line option and settings value, given to the real game process: each must be
/// explained in one line on the error stream, end the process with the usage-error code before anything starts,
/// and leave nothing behind but the run's log file: not in the data folder, the user's folders or next to the
/// executable. What reached the log is the same message.
/// </summary>
public sealed class BadStartTests(GameCopy game) : IClassFixture<GameCopy>
{
    /// <summary>
    /// Both helpers require this exit code, which tells an explained refusal from a crash or a
    /// normal end.
    /// </summary>
    private const int UsageError = 2;

    /// <summary>Refused by the parser, before any setting is read: nothing at all is written.</summary>
    [Theory]
    [InlineData("Unrecognized command or argument '--no-such-option'", "--no-such-option")]
    [InlineData("Unrecognized command or argument 'play'", "play")]
    [InlineData("Required argument missing for option: '--width'", "--width")]
    [InlineData("--width takes a whole number, not 'wide'", "--width", "wide")]
    [InlineData("--width takes a whole number, not 'abc'", "--width", "abc")]
    [InlineData("--width takes a whole number, not '1e9'", "--width", "1e9")]
    [InlineData("--height takes a whole number, not '99999999999'", "--height", "99999999999")]
    [InlineData("--exit-after takes a number, not 'soon'", "--exit-after", "soon")]
    [InlineData("Unrecognized command or argument 'maybe'", "--fullscreen", "maybe")]
    [InlineData("--verbose and --quiet cannot both be given", "--verbose", "--quiet")]
    [InlineData("--data-dir takes a folder, not ''", "--data-dir", "")]
    public void A_command_line_the_parser_refuses_is_one_line_and_writes_nothing(string message, params string[] args)
    {
        // The data folder is put in front of the row's arguments to keep the run in the sandbox.
        // The row that tests --data-dir itself goes unchanged, so its empty value is the only one
        // given.
        var start = game.Start(null, args.Contains("--data-dir") ? args : ["--data-dir", "{sandbox}/data", .. args]);

        AssertOneLine(start, message);
        // A .NET exception or type name, such as System.FormatException, must not leak into the
        // message.
        Assert.DoesNotContain("System.", start.Errors, StringComparison.Ordinal);
        Assert.Empty(start.Written);
    }

    /// <summary>
    /// These values get past the parser and fail a later check. One size option is given at a time,
    /// so -5 for the height is reported as 1280x-5, with the width from the settings. NaN compares
    /// false with every number, so a test for "zero or less" alone would let it through. The app id
    /// ending in a line break must be refused too, and still be reported on one line.
    /// </summary>
    [Theory]
    [InlineData("Window size 1280x-5", "--height", "-5")]
    [InlineData("Window size 100000x720", "--width", "100000")]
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
    public void A_wrong_option_value_is_one_line_and_only_the_log_is_written(string message, params string[] args) =>
        AssertRefused(game.Start(null, ["--data-dir", "{sandbox}/data", .. args]), message, "{sandbox}/data/logs");

    /// <summary>
    /// No folder can be created in /proc, whatever the user's rights, so that row relies on Linux.
    /// </summary>
    [Theory]
    [InlineData("{sandbox}/a-file/data", "--data-dir", "{sandbox}/a-file/data")]
    [InlineData("Data folder '/proc/nope' cannot be created in the folder '/proc'", "--data-dir", "/proc/nope")]
    public void An_unusable_data_folder_is_named_as_a_folder_and_the_log_goes_to_the_temporary_folder(string message, params string[] args)
    {
        var start = game.Start(null, args);

        AssertRefused(start, message, "{sandbox}/tmp/CityFare/logs");
        // This notice is the second terminal line that AssertRefused allows for; here its wording
        // and the log's path are checked.
        Assert.Contains(start.TerminalLines, l => l.StartsWith("The data folder cannot hold the log; it is written to ", StringComparison.Ordinal) && l.Contains("/tmp/CityFare/logs/cityfare-", StringComparison.Ordinal));
    }

    /// <summary>
    /// Rows cover wrong types, values out of range, unknown or repeated names, and text that is not
    /// a JSON object. 1e400 is beyond a double: as Width it is refused as no whole number, while as
    /// WebBoundSeconds it is read as Infinity and stopped by the range check. In these raw strings
    /// \n is two characters, which become a line break only when the JSON is parsed.
    /// </summary>
    [Theory]
    [InlineData("""{ "Width": "wide" }""", "\"Width\" must be a whole number, not \"wide\"")]
    [InlineData("""{ "Width": 1e400 }""", "\"Width\" must be a whole number, not \"1e400\"")]
    [InlineData("""{ "Width": [1280] }""", "\"Width\" must be a number, not \"an object or a list\"")]
    [InlineData("""{ "Height": 100 }""", "Window size 1280x100")]
    [InlineData("""{ "Fullscreen": 1 }""", "\"Fullscreen\" must be true or false, not \"1\"")]
    [InlineData("""{ "WebBoundSeconds": 1e400 }""", "Web bound Infinity s is outside")]
    [InlineData("""{ "WebBoundSeconds": 0 }""", "Web bound 0 s is outside")]
    [InlineData("""{ "FrameLimit": 45 }""", "Frame limit 45 is not one of 30, 60, 120 or 0")]
    [InlineData("""{ "AdFill": { "AdMob": 1.5 } }""", "Ad fill of AdMob is 1.5")]
    [InlineData("""{ "AdFill": { "AdMob": "all" } }""", "\"AdFill\".\"AdMob\" must be a number, not \"all\"")]
    [InlineData("""{ "AdFill": 1 }""", "\"AdFill\" must be an object of numbers by network name")]
    [InlineData("""{ "AdFill": { "Vungle": 0.5 } }""", "Ad fill names an unknown network 'Vungle'")]
    [InlineData("""{ "AppId": "com.example.game\n" }""", "is not in package-name form")]
    [InlineData("""{ "KitServerUrl": "http://10.0.0.5:8787/" }""", "must use https unless it is on this machine")]
    [InlineData("""{ "Widht": 800 }""", "\"Widht\" is not a known setting")]
    [InlineData("""{ "Width": 1280, "Width": 90 }""", "duplicate key 'Width'")]
    [InlineData("""[ "Width", 1280 ]""", "could not be read")]
    [InlineData("""{ "Width": 1280 """, "could not be read")]
    [InlineData("", "could not be read")]
    public void A_wrong_settings_value_is_one_line_and_its_message_is_in_the_log(string settings, string message) =>
        AssertRefused(game.Start(settings, "--data-dir", "{sandbox}/data"), message, "{sandbox}/data/logs");

    /// <summary>Without a data folder option the game uses the user's data home, which may be unusable too.</summary>
    [Fact]
    public void A_data_home_that_cannot_hold_a_folder_is_explained_and_the_log_goes_to_the_temporary_folder() =>
        AssertRefused(game.Start(new Dictionary<string, string> { ["XDG_DATA_HOME"] = "{sandbox}/a-file/share" }, null), "{sandbox}/a-file/share", "{sandbox}/tmp/CityFare/logs");

    private static void AssertOneLine(GameStart start, string message)
    {
        Assert.DoesNotContain("Unhandled exception", start.Errors, StringComparison.Ordinal);
        Assert.Equal(UsageError, start.ExitCode);
        Assert.Equal("", start.Output);
        // Single fails on no line as well as on two, so a stack trace or an added usage text
        // breaks the test.
        var line = Assert.Single(start.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message.Replace("{sandbox}", "", StringComparison.Ordinal), line, StringComparison.Ordinal);
        Assert.EndsWith("; see --help", line, StringComparison.Ordinal);
    }

    /// <summary>The one line on the terminal (after the log's own notice, if any), the same in the log file, and nothing written but the log.</summary>
    private static void AssertRefused(GameStart start, string message, string logFolder)
    {
        Assert.DoesNotContain("Unhandled exception", start.Errors, StringComparison.Ordinal);
        Assert.Equal(UsageError, start.ExitCode);
        Assert.Equal("", start.Output);
        // The real folder differs from run to run, so the placeholder is cut out and the rest is
        // matched: "{sandbox}/a-file/data" is looked for as "/a-file/data".
        var expected = message.Replace("{sandbox}", "", StringComparison.Ordinal);
        var line = Assert.Single(start.TerminalLines, l => l.Contains(expected, StringComparison.Ordinal));
        Assert.EndsWith("; see --help", line, StringComparison.Ordinal);
        // One line for the refusal and at most one more, the log's notice that it moved.
        Assert.InRange(start.TerminalLines.Count, 1, 2);
        var log = Assert.Single(start.Logs);
        // The log must hold the whole terminal line, its "; see --help" ending included, marked as
        // an error.
        Assert.Contains(" ERR " + line, log, StringComparison.Ordinal);
        // A written path passes as a leading part of the log folder's path or as a log file in it.
        // For "{sandbox}/data/logs", "{sandbox}/data" passes the first test and a file
        // "{sandbox}/data/logs/cityfare-…" the second, while "{sandbox}/data/save.json" fails
        // both. The placeholder is not replaced in logFolder, so Written has to list its paths in
        // the same {sandbox} form.
        Assert.All(start.Written, w => Assert.True(logFolder.StartsWith(w, StringComparison.Ordinal) || w.StartsWith(logFolder + "/cityfare-", StringComparison.Ordinal), w));
    }
}
