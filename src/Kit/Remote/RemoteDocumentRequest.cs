using CityFare.Platform.Engine;
using CityFare.Platform.Web;

namespace CityFare.Kit.Remote;

/// <summary>
/// A GET of one configuration document on the kit server: folder address + app identifier +
/// ".json". The address is checked first (<see cref="RemoteAddress"/>); a refused one never
/// reaches the network and ends at once as <see cref="RemoteOutcome.NoResponse"/> with the
/// refusal as its error. Bodies over <see cref="WebRequest.DefaultMaxBodyBytes"/> (1 MiB) fail.
/// </summary>
public sealed class RemoteDocumentRequest : IYieldInstruction
{
    private readonly WebRequest? _request;
    private readonly string? _refusal;

    private RemoteDocumentRequest(string url, WebRequest? request, string? refusal)
    {
        Url = url;
        _request = request;
        _refusal = refusal;
    }

    /// <summary>The document's file name for an app: its identifier followed by ".json".</summary>
    public static string FileNameFor(string? appIdentifier) => appIdentifier + ".json";

    /// <summary>A request for <paramref name="folderUrl"/> + the app's file name; not sent yet.</summary>
    public static RemoteDocumentRequest For(string folderUrl, string? appIdentifier)
    {
        string url = folderUrl + FileNameFor(appIdentifier);
        string? refusal = RemoteAddress.CheckAppIdentifier(appIdentifier) ?? RemoteAddress.CheckServerUrl(folderUrl);
        return refusal is null
            ? new RemoteDocumentRequest(url, new WebRequest(url) { MaxBodyBytes = WebRequest.DefaultMaxBodyBytes }, null)
            : new RemoteDocumentRequest(url, null, refusal);
    }

    public string Url { get; }

    public bool IsDone => _request?.IsDone ?? true;

    public RemoteOutcome Outcome => _request is null
        ? RemoteOutcome.NoResponse
        : _request.State switch
        {
            WebRequestState.Pending => RemoteOutcome.Pending,
            WebRequestState.HttpError => RemoteOutcome.HttpError,
            WebRequestState.NoResponse => RemoteOutcome.NoResponse,
            _ => _request.Bytes.IsEmpty ? RemoteOutcome.Empty : RemoteOutcome.Body,
        };

    /// <summary>The body as text; empty unless a response arrived.</summary>
    public string Text => _request?.Text ?? string.Empty;

    /// <summary>What went wrong (HTTP status line, transfer error, or the refusal); null on success or while pending.</summary>
    public string? Error => _request is null ? _refusal : _request.Error;

    /// <summary>The HTTP status; 0 when no response arrived.</summary>
    public int StatusCode => _request?.StatusCode ?? 0;

    /// <summary>Starts the transfer; later calls do nothing.</summary>
    public RemoteDocumentRequest Send()
    {
        _request?.Send();
        return this;
    }

    /// <summary>Sends if needed and holds the caller until done, at most <paramref name="bound"/> on the clock of <paramref name="time"/>.</summary>
    public RemoteDocumentRequest WaitBlocking(TimeSpan bound, TimeProvider? time = null)
    {
        GaveUp = _request?.WaitBlocking(bound, time) == false;
        return this;
    }

    /// <summary>True when the last blocking wait ended at its bound, before the request was done.</summary>
    public bool GaveUp { get; private set; }
}
