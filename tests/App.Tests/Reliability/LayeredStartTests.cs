namespace CityFare.App.Tests.Reliability;

/// <summary>
/// The settings layers and the log as the real game process reads and writes them: each layer overrides the
/// one before, environment variables included, and what the terminal shows is little while the log file holds
/// everything.
/// </summary>
public sealed class LayeredStartTests(GameCopy game) : IClassFixture<GameCopy>, IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("cityfare-layers-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>Every layer sets a width the game refuses, so the refusal names the width that won.</summary>
    [Theory]
    [InlineData(1, "Window size 101x720")]
    [InlineData(2, "Window size 102x720")]
    [InlineData(3, "Window size 103x720")]
    [InlineData(4, "Window size 104x720")]
    public void Each_settings_layer_overrides_the_one_before(int layers, string expected)
    {
        if (layers >= 2)
        {
            File.WriteAllText(Path.Combine(_data, "settings.json"), """{ "Width": 102 }""");
        }
        var environment = layers >= 3 ? new Dictionary<string, string> { ["CITYFARE_Width"] = "103" } : [];
        string[] args = layers >= 4 ? ["--data-dir", _data, "--width", "104"] : ["--data-dir", _data];

        var start = game.Start(environment, """{ "Width": 101 }""", args);

        Assert.Equal(2, start.ExitCode);
        Assert.Contains(expected, start.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void The_data_folder_comes_from_an_environment_variable_and_a_wrong_one_is_named_as_such()
    {
        var start = game.Start(new Dictionary<string, string> { ["CITYFARE_DataDir"] = _data, ["CITYFARE_Width"] = "abc" }, null);

        var line = Assert.Single(start.TerminalLines);
        Assert.Contains("Environment variable CITYFARE_Width must be a whole number, not \"abc\"", line, StringComparison.Ordinal);
        var log = Assert.Single(Directory.GetFiles(Path.Combine(_data, "logs")));
        Assert.Contains(line, File.ReadAllText(log), StringComparison.Ordinal);
    }

    /// <summary>With no kit server the kit's lines about it stay in the log; the terminal gets one warning of ours.</summary>
    [Fact]
    public void Started_with_defaults_and_no_kit_server_the_game_prints_at_most_5_lines_in_5_seconds()
    {
        var start = game.StartInWindow("--exit-after", "5", "--data-dir", _data);

        Assert.Equal(0, start.ExitCode);
        Assert.InRange(start.TerminalLines.Count, 1, 5);
        Assert.Contains(start.TerminalLines, l => l.StartsWith("kit server http://127.0.0.1:8787/ not reachable; using the packaged documents", StringComparison.Ordinal));
        Assert.DoesNotContain(start.TerminalLines, l => l.StartsWith("RkLogsManager: ", StringComparison.Ordinal));
        var log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(_data, "logs"))));
        Assert.Matches(@"\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} [+-]\d\d:\d\d ERR RkLogsManager: AdMediationServerController: Connection refused", log);
        Assert.Contains(" INF RkLogsManager: RkAdsManager: ", log, StringComparison.Ordinal);
        Assert.Contains(" WRN kit server http://127.0.0.1:8787/ not reachable", log, StringComparison.Ordinal);
    }

    [Fact]
    public void Verbose_shows_the_kits_lines_and_quiet_shows_nothing()
    {
        var verbose = game.StartInWindow("--exit-after", "2", "--data-dir", _data, "--verbose");
        var quiet = game.StartInWindow("--exit-after", "2", "--data-dir", _data, "--quiet");

        Assert.Contains(verbose.TerminalLines, l => l.StartsWith("RkLogsManager: AdMediationServerController: ", StringComparison.Ordinal));
        Assert.Empty(quiet.TerminalLines);
        Assert.Equal(2, Directory.GetFiles(Path.Combine(_data, "logs")).Length);
    }

    [Fact]
    public void Only_the_last_5_runs_logs_are_kept()
    {
        var logs = Directory.CreateDirectory(Path.Combine(_data, "logs")).FullName;
        string[] old = [.. Enumerable.Range(1, 6).Select(i => Path.Combine(logs, $"cityfare-2020010{i}-000000-000-1.log"))];
        foreach (var file in old)
        {
            File.WriteAllText(file, "old");
        }

        game.Start(settings: null, "--data-dir", _data, "--width", "100");

        var kept = Directory.GetFiles(logs).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(5, kept.Count);
        Assert.Equal(old[^4..], kept[..4]);
    }
}
