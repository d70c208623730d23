using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace CityFare.Render.Bench;

/// <summary>
/// The game itself, started as a player starts it (its own process, a new data folder, no kit
/// server), timed from its process start to its first scene on screen as the game logs it.
/// </summary>
internal static partial class GameStart
{
    public static string Run()
    {
        var data = Directory.CreateTempSubdirectory("cityfare-bench-game-").FullName;
        try
        {
            var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "CityFare.App.exe" : "CityFare.App"))
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Port 9 (discard) refuses at once, so the start-up fetches fail fast as on a machine offline.
            foreach (var a in new[] { "--data-dir", data, "--kit-server", "http://127.0.0.1:9/", "--exit-after", "0.5" })
            {
                start.ArgumentList.Add(a);
            }
            using var game = Process.Start(start)!;
            var stderr = game.StandardError.ReadToEndAsync();
            var output = game.StandardOutput.ReadToEnd();
            game.WaitForExit();
            // The game has exited: its error stream is complete and only drained here.
#pragma warning disable RS0030
            _ = stderr.Result;
#pragma warning restore RS0030
            var match = FirstFrame().Match(output);
            var seconds = match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
            return string.Create(CultureInfo.InvariantCulture, $"RESULT game first={seconds:F3} median=0 p95=0 cpu=0 alloc=0 draws=0 tris=0 sdraws=0 stris=0 peak=0");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [GeneratedRegex(@"First frame after [0-9.]+ s \(([0-9.]+) s from process start\)")]
    private static partial Regex FirstFrame();
}
