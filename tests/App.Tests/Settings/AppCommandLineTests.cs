using CityFare.App.Logging;
using CityFare.App.Settings;
using CityFare.Game.State;

namespace CityFare.App.Tests.Settings;

public sealed class AppCommandLineTests
{
    private static (CommandLineOutcome Outcome, string Out, string Err) Parse(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var outcome = AppCommandLine.Parse(args, output, error);
        return (outcome, output.ToString(), error.ToString());
    }

    [Fact]
    public void Options_become_the_last_settings_layer_and_this_starts_own_choices()
    {
        var plain = Parse().Outcome.Choices!;
        var given = Parse("--app-id", "com.cityfare.other", "--width", "1024", "--data-dir", "/tmp/x", "--kit-server", "https://kit.example.com/base",
            "--fullscreen", "--screenshot", "/tmp/a.png", "--screenshot-after", "1.5", "--exit-after", "4", "--reset-progress", "--autoplay", "--kit-inspector",
            "--record-audio", "/tmp/a.wav", "--verbose").Outcome.Choices!;

        Assert.Empty(plain.Settings);
        Assert.Equal(TerminalVerbosity.Normal, plain.Verbosity);
        Assert.Equal((null, 3.0, false), (plain.Options.ExitAfter, plain.Options.ScreenshotAfter, plain.Options.KitInspector));
        Assert.Equal(
            new Dictionary<string, string?> { ["AppId"] = "com.cityfare.other", ["Width"] = "1024", ["DataDir"] = "/tmp/x", ["KitServerUrl"] = "https://kit.example.com/base", ["Fullscreen"] = "true" },
            given.Settings);
        var o = given.Options;
        Assert.Equal(("/tmp/a.png", 1.5, 4.0, "/tmp/a.wav"), (o.ScreenshotPath, o.ScreenshotAfter, o.ExitAfter!.Value, o.RecordAudioPath));
        Assert.Equal((true, true, true), (o.ResetProgress, o.Autoplay, o.KitInspector));
        Assert.Equal(TerminalVerbosity.Verbose, given.Verbosity);
        Assert.Equal(TerminalVerbosity.Quiet, Parse("--quiet").Outcome.Choices!.Verbosity);
    }

    [Fact]
    public void Help_prints_every_option_and_exits_with_zero()
    {
        var (outcome, output, error) = Parse("--help");

        Assert.Null(outcome.Choices);
        Assert.Equal(0, outcome.ExitCode);
        Assert.Empty(error);
        foreach (var option in new[] { "--kit-server", "--app-id", "--data-dir", "--fullscreen", "--width", "--height", "--screenshot", "--screenshot-after", "--exit-after", "--reset-progress", "--autoplay", "--kit-inspector", "--record-audio", "--verbose", "--quiet" })
        {
            Assert.Contains(option, output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Version_prints_the_release_version_and_does_not_start()
    {
        var (outcome, output, error) = Parse("--version");

        Assert.Null(outcome.Choices);
        Assert.Equal(0, outcome.ExitCode);
        Assert.Empty(error);
        Assert.Equal($"CityFare {GameVersion.Text}", output.Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Text);
    }

    [Theory]
    [InlineData("--width takes a whole number, not 'abc'", "--width", "abc")]
    [InlineData("--screenshot-after takes a number, not 'later'", "--screenshot-after", "later")]
    [InlineData("Unrecognized command or argument '--no-such-option'", "--no-such-option")]
    [InlineData("--data-dir takes a folder, not ''", "--data-dir", " ")]
    public void A_wrong_option_is_one_line_naming_it_with_exit_code_2(string expected, params string[] args)
    {
        var (outcome, output, error) = Parse(args);

        Assert.Null(outcome.Choices);
        Assert.Equal(AppCommandLine.UsageError, outcome.ExitCode);
        Assert.Empty(output);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.EndsWith("; see --help", line.TrimEnd(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("package-name form", "AppId", "not an id")]
    [InlineData("must use https", "KitServerUrl", "http://kit.example.com/")]
    [InlineData("must use https", "KitServerUrl", "http://10.0.0.5:8787/")]
    [InlineData("must use https", "KitServerUrl", "ftp://127.0.0.1/")]
    [InlineData("not an absolute URL", "KitServerUrl", "kit-server")]
    [InlineData("credentials", "KitServerUrl", "https://user:secret@kit.example.com/")]
    [InlineData("Window size", "Width", "100")]
    public void Settings_that_read_but_cannot_be_used_are_refused(string expected, string key, string value)
    {
        var settings = key switch
        {
            "AppId" => new AppSettings { AppId = value },
            "Width" => new AppSettings { Width = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture) },
            _ => new AppSettings { KitServerUrl = value },
        };

        Assert.Contains(OptionRules.Check(new LaunchOptions { Settings = settings }), p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("http://127.0.0.1:8787/", true)]
    [InlineData("http://127.45.6.7/", true)]
    [InlineData("http://localhost:9000/", true)]
    [InlineData("http://[::1]:8787/", true)]
    [InlineData("https://kit.example.com/", true)]
    [InlineData("http://localhost.example.com/", false)]
    [InlineData("http://128.0.0.1/", false)]
    [InlineData("http://[::2]/", false)]
    [InlineData("http://127.0.0.1.nip.io/", false)]
    [InlineData("https://kit.example.com/?id=1", false)]
    public void The_kit_server_must_use_https_unless_it_is_on_this_machine(string url, bool allowed)
    {
        Assert.Equal(allowed, OptionRules.IsAllowedKitServer(url, out var why));
        Assert.Equal(allowed, why.Length == 0);
    }

    [Fact]
    public void Bad_values_from_the_settings_are_all_reported()
    {
        var problems = OptionRules.Check(new LaunchOptions { Settings = new AppSettings { WebBoundSeconds = 0, AdFill = new Dictionary<string, double> { ["AdMob"] = 1.5, ["Admob"] = 0.5 } } });

        Assert.Contains(problems, p => p.Contains("Web bound 0 s", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("Ad fill of AdMob is 1.5", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("unknown network 'Admob'", StringComparison.Ordinal));
    }
}
