/*
 * Declares the app's log lines as extension methods on ILogger, with bodies generated from the
 * attributes. The level chosen here decides what a player sees: at normal verbosity GameLog's
 * terminal passes Warning and above outside the kit's category, so InfoLine then reaches only the
 * file.
 */
using Microsoft.Extensions.Logging;

namespace CityFare.App.Logging;

/// <summary>The lines the app itself writes, made once by the logging generator.</summary>
internal static partial class LogMessages
{
    /// <summary>
    /// The text is passed as a value, so braces inside it are not read as placeholders.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "{Line}")]
    public static partial void InfoLine(this ILogger logger, string line);

    [LoggerMessage(Level = LogLevel.Error, Message = "{Line}")]
    public static partial void ErrorLine(this ILogger logger, string line);

    [LoggerMessage(Level = LogLevel.Warning, Message = "kit server {Url} not reachable; using the packaged documents ({Failure})")]
    public static partial void KitServerNotReachable(this ILogger logger, string url, string? failure);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The data folder cannot hold the log; it is written to {Path}")]
    public static partial void LogInTemporaryFolder(this ILogger logger, string path);

    [LoggerMessage(Level = LogLevel.Warning, Message = "No log file: neither {DataLogs} nor {Temporary} could hold one")]
    public static partial void NoLogFile(this ILogger logger, string? dataLogs, string temporary);

    /// <summary>
    /// The exception has no placeholder; it travels beside the message.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Critical, Message = "The game stopped: {Reason}")]
    public static partial void Crashed(this ILogger logger, Exception? exception, string? reason);
}
