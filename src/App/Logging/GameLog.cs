using CityFare.Kit.Core;
using CityFare.Platform.Diagnostics;
using Microsoft.Extensions.Logging;
using Serilog;
using Serilog.Events;
using Serilog.Extensions.Logging;
using Serilog.Filters;
using Serilog.Sinks.SystemConsole.Themes;
using ILogger = Microsoft.Extensions.Logging.ILogger;

namespace CityFare.App.Logging;

/// <summary>
/// The game's log: one file per run with time stamps and levels, holding every line, and the terminal, which
/// shows what <see cref="TerminalVerbosity"/> lets through. The platform log's lines arrive through
/// <see cref="Write"/>; the kit logger's lines go to the kit's category as they were written.
/// </summary>
public sealed class GameLog : IDisposable
{
    /// <summary>Category of the game's own lines.</summary>
    public const string GameCategory = "CityFare";

    /// <summary>Category of the kit logger's lines, which reach the terminal only when verbose.</summary>
    public const string KitCategory = "CityFare.Kit";

    private const string FileLayout = "{Timestamp:yyyy-MM-dd HH:mm:ss.fff zzz} {Level:u3} {Message:l}{NewLine}{Exception}";

    private readonly ILoggerFactory _factory;

    private GameLog(ILoggerFactory factory, string? filePath)
    {
        _factory = factory;
        FilePath = filePath;
        Game = factory.CreateLogger(GameCategory);
        Kit = factory.CreateLogger(KitCategory);
    }

    /// <summary>This run's log file, or null when no folder could hold one.</summary>
    public string? FilePath { get; }

    public ILogger Game { get; }

    public ILogger Kit { get; }

    /// <summary>
    /// Opens this run's log in <paramref name="dataFolder"/>'s logs (or the temporary folder, whose file is then
    /// named on the terminal) with the terminal at <paramref name="verbosity"/>.
    /// </summary>
    public static GameLog Open(string? dataFolder, TerminalVerbosity verbosity)
    {
        var path = LogFiles.CreateForRun(dataFolder, DateTime.UtcNow);
        var configuration = new LoggerConfiguration().MinimumLevel.Verbose();
        if (path is not null)
        {
            // Written through at once, so a crash or a kill loses nothing already logged.
            configuration = configuration.WriteTo.File(path, outputTemplate: FileLayout, shared: true);
        }
        if (verbosity != TerminalVerbosity.Quiet)
        {
            configuration = configuration.WriteTo.Logger(terminal => terminal
                .Filter.ByIncludingOnly(e => verbosity == TerminalVerbosity.Verbose
                    || (e.Level >= LogEventLevel.Warning && !Matching.FromSource(KitCategory)(e)))
                .WriteTo.Console(outputTemplate: "{Message:l}{NewLine}{Exception}", theme: ConsoleTheme.None, standardErrorFromLevel: LogEventLevel.Warning));
        }
        // Made directly rather than through LoggerFactory.Create, whose service container compiles its resolvers with
        // Reflection.Emit: the game needs none of it, and under Wine those methods' finalizer brings the runtime down.
        var factory = new LoggerFactory([new SerilogLoggerProvider(configuration.CreateLogger(), dispose: true)], new LoggerFilterOptions { MinLevel = LogLevel.Trace });
        var log = new GameLog(factory, path);
        var dataLogs = dataFolder is null ? null : Path.Combine(dataFolder, LogFiles.FolderName);
        if (path is null)
        {
            log.Game.NoLogFile(dataLogs, LogFiles.TemporaryFolder);
        }
        else if (dataLogs is null || !path.StartsWith(dataLogs, StringComparison.Ordinal))
        {
            log.Game.LogInTemporaryFolder(path);
        }
        return log;
    }

    /// <summary>The platform log's sink: kit logger lines to the kit's category, the rest to the game's.</summary>
    public void Write(LogLine line)
    {
        var logger = line.Text.StartsWith(RkLogsManager.Prefix, StringComparison.Ordinal) ? Kit : Game;
        if (line.Channel == LogChannel.Error)
        {
            logger.ErrorLine(line.Text);
        }
        else
        {
            logger.InfoLine(line.Text);
        }
    }

    /// <summary>Writes out and closes the file.</summary>
    public void Dispose() => _factory.Dispose();
}
