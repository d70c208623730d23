namespace CityFare.Kit.Remote;

/// <summary>How a configuration-document fetch ended.</summary>
public enum RemoteOutcome
{
    /// <summary>Not sent yet, or still on its way.</summary>
    Pending,

    /// <summary>A success status with a non-empty body.</summary>
    Body,

    /// <summary>A success status with an empty body.</summary>
    Empty,

    /// <summary>The server answered with an HTTP error status.</summary>
    HttpError,

    /// <summary>
    /// No usable answer: refused address, no connection, broken transfer, past the bound, or a
    /// body over the size limit.
    /// </summary>
    NoResponse,
}
