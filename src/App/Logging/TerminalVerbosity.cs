namespace CityFare.App.Logging;

/// <summary>What of the log reaches the terminal; the log file always holds everything.</summary>
public enum TerminalVerbosity
{
    /// <summary>The game's own warnings and errors.</summary>
    Normal,

    /// <summary>Every line, the kit's included.</summary>
    Verbose,

    /// <summary>Nothing.</summary>
    Quiet,
}
