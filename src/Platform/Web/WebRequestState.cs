namespace CityFare.Platform.Web;

/// <summary>Where a <see cref="WebRequest"/> stands.</summary>
public enum WebRequestState
{
    /// <summary>Not sent yet, or the transfer is still running.</summary>
    Pending,

    /// <summary>A response with a status below 400 arrived in full.</summary>
    Success,

    /// <summary>A response with a status of 400 or more arrived in full; its body is readable.</summary>
    HttpError,

    /// <summary>
    /// No usable response: the address was invalid, the host could not be resolved or reached,
    /// the connection broke, the transfer timed out or was abandoned, a redirect was refused,
    /// or the body was larger than the request allows.
    /// </summary>
    NoResponse,
}
