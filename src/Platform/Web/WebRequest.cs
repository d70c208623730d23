using System.Globalization;
using System.Text;
using CityFare.Platform.Engine;

namespace CityFare.Platform.Web;

/// <summary>
/// A web GET request. <see cref="Send"/> starts the transfer on the thread pool and returns at
/// once; a timed routine yields on the request (it is an <see cref="IYieldInstruction"/>), or a
/// caller blocks on it with <see cref="WaitBlocking"/>. The result is published once, atomically,
/// so <see cref="State"/> and the values read with it are always consistent from any thread.
/// Nothing here throws to the caller: every failure ends as <see cref="WebRequestState.NoResponse"/>
/// or <see cref="WebRequestState.HttpError"/> with an <see cref="Error"/> text.
/// <see cref="Send"/> and <see cref="WaitBlocking"/> are called from the thread that owns the
/// request (the main thread); only the transfer runs elsewhere.
/// </summary>
public sealed class WebRequest : IYieldInstruction
{
    /// <summary>Default body limit, sized for configuration documents and short texts.</summary>
    public const int DefaultMaxBodyBytes = 1024 * 1024;

    /// <summary>Body limit for image downloads.</summary>
    public const int ImageMaxBodyBytes = 4 * 1024 * 1024;

    /// <summary>How long a transfer may run before it gives up on its own, waited on or not.</summary>
    public static readonly TimeSpan DefaultTransferTimeout = TimeSpan.FromSeconds(60);

    private readonly object _cancelGate = new();
    private CancellationTokenSource? _cancel; // guarded by _cancelGate; set while the transfer runs
    private WebOutcome? _outcome;             // written once through CompareExchange
    private Task? _transfer;
    private int _sent;
    private string? _text;

    public WebRequest(string url) => Url = url;

    public string Url { get; }

    /// <summary>
    /// Largest body accepted, in bytes. A larger body, whether announced by Content-Length or
    /// found while streaming, fails the request as <see cref="WebRequestState.NoResponse"/>
    /// with an error text naming the limit, and no body is kept.
    /// </summary>
    public int MaxBodyBytes { get; init; } = DefaultMaxBodyBytes;

    /// <summary>Set shorter by tests; zero or negative means no limit of the transfer's own.</summary>
    internal TimeSpan TransferTimeout { get; init; } = DefaultTransferTimeout;

    public bool IsDone => Volatile.Read(ref _outcome) is not null;

    public WebRequestState State => Volatile.Read(ref _outcome)?.State ?? WebRequestState.Pending;

    /// <summary>The response's HTTP status; 0 while pending and when no response arrived.</summary>
    public int StatusCode => Volatile.Read(ref _outcome)?.StatusCode ?? 0;

    /// <summary>The body as received; empty while pending and when no response arrived.</summary>
    public ReadOnlyMemory<byte> Bytes => Volatile.Read(ref _outcome)?.Body ?? ReadOnlyMemory<byte>.Empty;

    /// <summary>
    /// The body decoded as UTF-8 without a leading byte order mark; invalid bytes read as U+FFFD
    /// (<see cref="DocumentText"/>).
    /// Empty while pending and when no response arrived.
    /// </summary>
    public string Text
    {
        get
        {
            if (Volatile.Read(ref _outcome) is not { } outcome)
            {
                return string.Empty;
            }
            // Decoding is deterministic, so two threads racing here store equal strings.
            return _text ??= DocumentText.Decode(outcome.Body.Span);
        }
    }

    /// <summary>What went wrong; null while pending and on success.</summary>
    public string? Error => Volatile.Read(ref _outcome)?.Error;

    /// <summary>Starts the transfer; later calls do nothing. Returns this request, to yield on.</summary>
    public WebRequest Send()
    {
        if (Interlocked.Exchange(ref _sent, 1) == 1)
        {
            return this;
        }
        if (!Uri.TryCreate(Url, UriKind.Absolute, out Uri? address)
            || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            Publish(WebOutcome.NoResponse($"Invalid URL \"{Url}\": an absolute http or https address is required"));
            return this;
        }
        _transfer = Task.Run(() => TransferAsync(address));
        return this;
    }

    /// <summary>
    /// Sends the request if needed and blocks until it is done, at most <paramref name="bound"/>
    /// (a negative bound counts as zero) on the clock of <paramref name="time"/> (the system's when
    /// null). Past the bound the transfer is cancelled and the request ends as
    /// <see cref="WebRequestState.NoResponse"/> with a timeout error text. Returns false when the
    /// wait gave up at the bound.
    /// </summary>
    public bool WaitBlocking(TimeSpan bound, TimeProvider? time = null)
    {
        Send();
        if (IsDone || _transfer is not { } transfer)
        {
            return true;
        }
        TimeSpan wait = bound < TimeSpan.Zero ? TimeSpan.Zero
            : bound > TimeSpan.FromMilliseconds(int.MaxValue) ? TimeSpan.FromMilliseconds(int.MaxValue)
            : bound;
        using var stopDeadline = new CancellationTokenSource();
        Task deadline = Task.Delay(wait, time ?? TimeProvider.System, stopDeadline.Token);
        Task.WaitAny(transfer, deadline);
        stopDeadline.Cancel();
        if (transfer.IsCompleted)
        {
            return true;
        }
        Publish(WebOutcome.NoResponse(TimedOutText(wait)));
        lock (_cancelGate)
        {
            _cancel?.Cancel();
        }
        return false;
    }

    private async Task TransferAsync(Uri address)
    {
        using var cancel = new CancellationTokenSource();
        lock (_cancelGate)
        {
            _cancel = cancel;
        }
        try
        {
            // Abandoned before the thread pool got here: nothing left to do.
            if (IsDone)
            {
                return;
            }
            if (TransferTimeout > TimeSpan.Zero)
            {
                cancel.CancelAfter(TransferTimeout);
            }
            int maxBodyBytes = Math.Clamp(MaxBodyBytes, 0, Array.MaxLength - 1);
            Publish(await WebTransfer.GetAsync(address, maxBodyBytes, TimedOutText(TransferTimeout), cancel.Token).ConfigureAwait(false));
        }
        finally
        {
            lock (_cancelGate)
            {
                _cancel = null;
            }
        }
    }

    // The first outcome wins: a completed transfer and an abandoning wait may race.
    private void Publish(WebOutcome outcome) => Interlocked.CompareExchange(ref _outcome, outcome, null);

    private string TimedOutText(TimeSpan after) =>
        string.Create(CultureInfo.InvariantCulture, $"Request to {Url} timed out after {after.TotalSeconds:0.###} s");
}
