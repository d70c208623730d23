using CityFare.App.Settings;
using CityFare.Game.State;

namespace CityFare.App.Tests.Settings;

public sealed class AppCommandLineTests
{
    private static (CommandLineOutcome Outcome, string Out, string Err) Parse(AppSettings defaults, params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var outcome = AppCommandLine.Parse(args, defaults, output, error);
        return (outcome, output.ToString(), error.ToString());
    }

    [Fact]
    public void Without_options_the_settings_are_used_and_options_override_them()
    {
        var defaults = new AppSettings { AppId = "com.example.game", Width = 1600, Height = 900, DataDir = "/tmp/from-settings" };

        var plain = Parse(defaults).Outcome.Options!;
        var overridden = Parse(defaults, "--app-id", "com.cityfare.other", "--width", "1024", "--data-dir", "/tmp/x", "--kit-server", "https://kit.example.com/base",
            "--fullscreen", "--screenshot", "/tmp/a.png", "--screenshot-after", "1.5", "--exit-after", "4", "--reset-progress", "--autoplay", "--kit-inspector", "--record-audio", "/tmp/a.wav").Outcome.Options!;

        Assert.Equal(defaults, plain.Settings);
        Assert.Null(plain.ExitAfter);
        Assert.Equal(3, plain.ScreenshotAfter);
        Assert.Equal("com.cityfare.other", overridden.Settings.AppId);
        Assert.Equal((1024, 900), (overridden.Settings.Width, overridden.Settings.Height));
        Assert.Equal("/tmp/x", overridden.Settings.DataDir);
        Assert.Equal("https://kit.example.com/base/", overridden.Settings.KitServerUrl);
        Assert.True(overridden.Settings.Fullscreen);
        Assert.Equal(("/tmp/a.png", 1.5, 4.0), (overridden.ScreenshotPath, overridden.ScreenshotAfter, overridden.ExitAfter!.Value));
        Assert.True(overridden.ResetProgress);
        Assert.True(overridden.Autoplay);
        Assert.False(plain.KitInspector);
        Assert.True(overridden.KitInspector);
        Assert.Null(plain.RecordAudioPath);
        Assert.Equal("/tmp/a.wav", overridden.RecordAudioPath);
    }

    [Fact]
    public void Help_prints_every_option_and_exits_with_zero()
    {
        var (outcome, output, error) = Parse(new AppSettings(), "--help");

        Assert.Null(outcome.Options);
        Assert.Equal(0, outcome.ExitCode);
        Assert.Empty(error);
        foreach (var option in new[] { "--kit-server", "--app-id", "--data-dir", "--fullscreen", "--width", "--height", "--screenshot", "--screenshot-after", "--exit-after", "--reset-progress", "--autoplay", "--kit-inspector", "--record-audio" })
        {
            Assert.Contains(option, output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Version_prints_the_release_version_and_does_not_start()
    {
        var (outcome, output, error) = Parse(new AppSettings(), "--version");

        Assert.Null(outcome.Options);
        Assert.Equal(0, outcome.ExitCode);
        Assert.Empty(error);
        Assert.Equal($"CityFare {GameVersion.Text}", output.Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Text);
    }

    [Theory]
    [InlineData("Unrecognized", "--no-such-option")]
    [InlineData("'abc'", "--width", "abc")]
    [InlineData("package-name form", "--app-id", "not an id")]
    [InlineData("package-name form", "--app-id", "com.")]
    [InlineData("must use https", "--kit-server", "http://kit.example.com/")]
    [InlineData("must use https", "--kit-server", "http://10.0.0.5:8787/")]
    [InlineData("must use https", "--kit-server", "ftp://127.0.0.1/")]
    [InlineData("not an absolute URL", "--kit-server", "kit-server")]
    [InlineData("credentials", "--kit-server", "https://user:secret@kit.example.com/")]
    [InlineData("Window size", "--width", "100")]
    [InlineData("--exit-after must be more than zero", "--exit-after", "0")]
    [InlineData("--screenshot-after must be zero or more", "--screenshot-after", "-1")]
    [InlineData(".png", "--screenshot", "/tmp/shot.jpg")]
    [InlineData(".wav", "--record-audio", "/tmp/sound.mp3")]
    [InlineData("would never be taken", "--screenshot", "/tmp/s.png", "--screenshot-after", "5", "--exit-after", "2")]
    public void A_wrong_option_or_value_is_explained_with_the_usage_and_exit_code_2(string expected, params string[] args)
    {
        var (outcome, output, error) = Parse(new AppSettings(), args);

        Assert.Null(outcome.Options);
        Assert.Equal(AppCommandLine.UsageError, outcome.ExitCode);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.Contains("--kit-server", error, StringComparison.Ordinal);
        Assert.Empty(output);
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
    public void Bad_values_from_the_settings_file_are_refused_like_options()
    {
        var (outcome, _, error) = Parse(new AppSettings { WebBoundSeconds = 0, AdFill = new Dictionary<string, double> { ["AdMob"] = 1.5, ["Admob"] = 0.5 } });

        Assert.Equal(AppCommandLine.UsageError, outcome.ExitCode);
        Assert.Contains("Web bound 0 s", error, StringComparison.Ordinal);
        Assert.Contains("Ad fill of AdMob is 1.5", error, StringComparison.Ordinal);
        Assert.Contains("unknown network 'Admob'", error, StringComparison.Ordinal);
    }
}
