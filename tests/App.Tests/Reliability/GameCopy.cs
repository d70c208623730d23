using System.Diagnostics;

namespace CityFare.App.Tests.Reliability;

/// <summary>What one start of the game printed and left behind, with the text of every log file it wrote.</summary>
public sealed record GameStart(int ExitCode, string Output, string Errors, IReadOnlyList<string> Written, IReadOnlyList<string> Logs)
{
    /// <summary>The terminal's lines, both streams, without empty ones.</summary>
    public IReadOnlyList<string> TerminalLines => [.. (Output + Errors).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];
}

/// <summary>
/// A private copy of the built game, so a test may put its own settings file next to the
/// executable. Each start runs with its own empty home, data-home and temporary folders, and reports every
/// file or folder that appeared there, in the copy, or at a data folder named on the command line.
/// </summary>
public sealed class GameCopy : IDisposable
{
    private static readonly TimeSpan ExitBound = TimeSpan.FromSeconds(60);

    private readonly string _root = Directory.CreateTempSubdirectory("cityfare-game-copy-").FullName;

    public GameCopy()
    {
        Folder = Path.Combine(_root, "game");
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Folder, Path.GetRelativePath(AppContext.BaseDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        OriginalSettings = File.ReadAllText(SettingsPath);
    }

    public string Folder { get; }

    /// <summary>The settings file the build ships.</summary>
    public string OriginalSettings { get; }

    private string SettingsPath => Path.Combine(Folder, "appsettings.json");

    /// <summary>
    /// Starts the game with <paramref name="args"/> next to <paramref name="settings"/> (the shipped
    /// file when null). Occurrences of "{sandbox}" in the arguments and settings become the start's
    /// own empty folder, whose contents after the start are reported as written.
    /// </summary>
    public GameStart Start(string? settings, params string[] args) => Start(new Dictionary<string, string>(), settings, args);

    /// <inheritdoc cref="Start(string?, string[])"/>
    /// <param name="environment">Variables set for the start after the sandbox's own, "{sandbox}" replaced as in the arguments.</param>
    /// <param name="settings">As in the overload without <paramref name="environment"/>.</param>
    /// <param name="args">As in the overload without <paramref name="environment"/>.</param>
    public GameStart Start(IReadOnlyDictionary<string, string> environment, string? settings, params string[] args) =>
        Run(environment, settings, window: false, args);

    /// <summary>Starts the game with the shipped settings in a window on a virtual screen of its own (xvfb-run).</summary>
    public GameStart StartInWindow(params string[] args) => Run(new Dictionary<string, string>(), null, window: true, args);

    private GameStart Run(IReadOnlyDictionary<string, string> environment, string? settings, bool window, string[] args)
    {
        var sandbox = Directory.CreateTempSubdirectory("cityfare-start-").FullName;
        try
        {
            // A regular file for arguments that must name a folder below a file.
            File.WriteAllText(Path.Combine(sandbox, "a-file"), "");
            Directory.CreateDirectory(Path.Combine(sandbox, "tmp"));
            File.WriteAllText(SettingsPath, (settings ?? OriginalSettings).Replace("{sandbox}", sandbox, StringComparison.Ordinal));
            var before = Listing(Folder);

            var start = new ProcessStartInfo(window ? "xvfb-run" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in window ? ["-a", "-s", "-screen 0 1280x720x24", "dotnet"] : Array.Empty<string>())
            {
                start.ArgumentList.Add(arg);
            }
            start.ArgumentList.Add(Path.Combine(Folder, "CityFare.App.dll"));
            foreach (var arg in args)
            {
                start.ArgumentList.Add(arg.Replace("{sandbox}", sandbox, StringComparison.Ordinal));
            }
            // Without a display a start that was not refused cannot open a window on the desktop running the tests;
            // xvfb-run gives its own.
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            start.Environment["HOME"] = Path.Combine(sandbox, "home");
            start.Environment["XDG_DATA_HOME"] = Path.Combine(sandbox, "data-home");
            start.Environment["TMPDIR"] = Path.Combine(sandbox, "tmp");
            foreach (var (name, value) in environment)
            {
                start.Environment[name] = value.Replace("{sandbox}", sandbox, StringComparison.Ordinal);
            }
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(ExitBound))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("the game did not exit");
            }

            var written = Listing(sandbox).Where(p => p is not ("a-file" or "tmp")).Select(p => "{sandbox}/" + p)
                .Concat(Listing(Folder).Except(before).Select(p => "game/" + p))
                .ToList();
            // The game has exited, so both streams have ended and their reads are complete.
#pragma warning disable RS0030
            var logs = Directory.EnumerateFiles(sandbox, "cityfare-*.log", SearchOption.AllDirectories).Select(File.ReadAllText).ToList();
            return new GameStart(process.ExitCode, output.Result, errors.Result, written, logs);
#pragma warning restore RS0030
        }
        finally
        {
            Directory.Delete(sandbox, recursive: true);
        }
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static HashSet<string> Listing(string folder) =>
        [.. Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(folder, p))];
}
