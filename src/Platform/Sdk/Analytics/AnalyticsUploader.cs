using System.Globalization;
using System.Text;
using CityFare.Platform.Diagnostics;

namespace CityFare.Platform.Sdk.Analytics;

/// <summary>
/// Sends the outbox (the engine service's event files) to the maker's collector, on a pool thread and never on
/// the frame thread. Each batch holds at most <see cref="AnalyticsUploadOptions.MaxEvents"/> events and
/// <see cref="AnalyticsUploadOptions.MaxBytes"/> bytes of JSON lines, sent gzip-compressed. The cursor moves only
/// when the collector has answered 2xx, and the batch is noted before it is sent, so a kill or a lost answer sends
/// the same batch again, with the same event ids, which the collector recognises. Failures wait longer each time
/// (doubling, up to <see cref="AnalyticsUploadOptions.LongestRetry"/>); a batch the collector refuses as malformed
/// (400, 413, 415, 422) is logged and passed over so it cannot hold up the rest.
/// </summary>
public sealed class AnalyticsUploader : IAsyncDisposable
{
    /// <summary>The event name of the line that reports events the outbox cap removed; it carries their number as "dropped".</summary>
    public const string DroppedEventName = "analytics_dropped";

    private readonly AnalyticsEventFile _outbox;
    private readonly AnalyticsUploadOptions _options;
    private readonly PlatformLog _log;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _oneRound = new(1, 1);
    private Task? _loop;
    private int _failuresInARow;
    // What the collector asked for with its last 429 or 503, if anything.
    private TimeSpan? _retryAfter;
    private long _sentEvents;
    private long _sentBatches;
    private long _refusedBatches;
    private int _disposed;

    public AnalyticsUploader(AnalyticsEventFile outbox, AnalyticsUploadOptions options, PlatformLog log)
    {
        ArgumentNullException.ThrowIfNull(outbox);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        _outbox = outbox;
        _options = options;
        _log = log;
        _http = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { Timeout = options.RequestTimeout };
    }

    public Uri Endpoint => _options.Endpoint;

    /// <summary>Events the collector acknowledged, drop notes left out.</summary>
    public long SentEvents => Interlocked.Read(ref _sentEvents);

    public long SentBatches => Interlocked.Read(ref _sentBatches);

    public long RefusedBatches => Interlocked.Read(ref _refusedBatches);

    /// <summary>Why the last attempt failed, null after a success.</summary>
    public string? LastProblem { get; private set; }

    /// <summary>
    /// Moves the cursor past every event the outbox holds now, so none of them is ever sent: what a player turning
    /// sharing back on wants for the events recorded while it was off.
    /// </summary>
    public static void SkipToEnd(AnalyticsEventFile outbox)
    {
        ArgumentNullException.ThrowIfNull(outbox);
        var gates = OutboxGates.For(outbox.FolderPath);
        OutboxFile? last;
        lock (gates.Files)
        {
            last = OutboxFiles.List(outbox).LastOrDefault();
        }
        lock (gates.State)
        {
            new OutboxState { FileKey = last?.Key, Offset = last?.WholeLength ?? 0 }.Write(outbox.FolderPath);
        }
    }

    /// <summary>Starts sending in the background; the caller goes on at once.</summary>
    public void Start() => _loop ??= Task.Run(LoopAsync);

    /// <summary>
    /// Stops the background loop, then tries once more, within <paramref name="finalRound"/>, to send what is
    /// left (the events of a run's last seconds); anything still unsent goes with the next run.
    /// </summary>
    public async Task StopAsync(TimeSpan finalRound)
    {
        await StopLoopAsync().ConfigureAwait(false);
        using var bound = new CancellationTokenSource(finalRound, _options.Time);
        try
        {
            await SendPendingAsync(bound.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Out of time: the outbox keeps the rest.
        }
        _http.Dispose();
    }

    /// <summary>Stops at once, as a kill would: a batch on its way stays noted and is sent again by the next uploader.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
        {
            return;
        }
        await StopLoopAsync().ConfigureAwait(false);
        _http.Dispose();
        _stop.Dispose();
        _oneRound.Dispose();
    }

    /// <summary>Sends batch after batch until the outbox is empty (true) or an attempt fails (false).</summary>
    public async Task<bool> SendPendingAsync(CancellationToken cancellation)
    {
        await _oneRound.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            while (true)
            {
                switch (await SendNextAsync(cancellation).ConfigureAwait(false))
                {
                    case Step.Empty:
                        return true;
                    case Step.Failed:
                        return false;
                }
            }
        }
        finally
        {
            _oneRound.Release();
        }
    }

    private async Task StopLoopAsync()
    {
        if (!_stop.IsCancellationRequested)
        {
            await _stop.CancelAsync().ConfigureAwait(false);
        }
        if (_loop is { } loop)
        {
            await loop.ConfigureAwait(false);
        }
    }

    private async Task LoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TimeSpan wait;
            try
            {
                wait = await SendPendingAsync(_stop.Token).ConfigureAwait(false) ? _options.PollInterval : RetryWait();
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The outbox itself could not be read or its state written: try again later, like a failed send.
                Fail($"the outbox in {_outbox.FolderPath} cannot be used: {ex.Message}");
                wait = RetryWait();
            }
            try
            {
                await Task.Delay(wait, _options.Time, _stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private enum Step
    {
        Empty,
        Sent,
        Failed,
    }

    private async Task<Step> SendNextAsync(CancellationToken cancellation)
    {
        if (Take() is not { } batch)
        {
            return Step.Empty;
        }
        HttpResponseMessage response;
        try
        {
            using var content = JsonLinesBody.Content(batch.Body);
            response = await _http.PostAsync(_options.Endpoint, content, cancellation).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpRequestException || (ex is TaskCanceledException && !cancellation.IsCancellationRequested))
        {
            Fail($"{_options.Endpoint} not reached: {(ex is TaskCanceledException ? "no answer in time" : ex.Message)}");
            return Step.Failed;
        }
        using (response)
        {
            var status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode || status is 400 or 413 or 415 or 422)
            {
                if (!response.IsSuccessStatusCode)
                {
                    var why = await response.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false);
                    Interlocked.Increment(ref _refusedBatches);
                    _log.Error($"Analytics upload: the collector refused a batch of {batch.Events} events ({status}: {Shorten(why)}); it is passed over.");
                }
                else
                {
                    Interlocked.Add(ref _sentEvents, batch.Events);
                    Interlocked.Increment(ref _sentBatches);
                }
                Acknowledge(batch.Range);
                return Step.Sent;
            }
            _retryAfter = response.Headers.RetryAfter?.Delta;
            Fail(string.Create(CultureInfo.InvariantCulture, $"{_options.Endpoint} answered {status} {response.ReasonPhrase}"));
            return Step.Failed;
        }
    }

    private sealed record Batch(OutboxBatchRange Range, byte[] Body, int Events);

    /// <summary>The next batch, noted as on its way; null when there is nothing to send.</summary>
    private Batch? Take()
    {
        var folder = _outbox.FolderPath;
        var gates = OutboxGates.For(folder);
        OutboxState state;
        lock (gates.State)
        {
            state = OutboxState.Read(folder);
        }
        OutboxFile? file;
        long start;
        OutboxBatchRange? again;
        byte[] wholeLines;
        lock (gates.Files)
        {
            (file, start) = Locate(OutboxFiles.List(_outbox), state);
            again = state.InFlight is { } inFlight && file is not null && inFlight.FileKey == file.Key && inFlight.Start == start ? inFlight : null;
            wholeLines = file is null ? [] : OutboxFiles.ReadWholeLines(file, start, _options.MaxBytes, again?.End);
        }
        var lines = OutboxFiles.Lines(wholeLines, start, _options.MaxEvents, all: again is not null);
        if (lines.Unsendable > 0)
        {
            _log.Error($"Analytics upload: {lines.Unsendable} lines of {file!.Path} are not events that can be sent (no event id, or over {OutboxFiles.MaxLineBytes} bytes); they are passed over.");
        }
        var key = file?.Key ?? state.FileKey ?? string.Empty;
        lock (gates.State)
        {
            // Read again: the writer may have counted dropped events since.
            var now = OutboxState.Read(folder);
            var note = again is not null ? again.DropNote : now.DropNote ?? (now.Dropped > 0 ? DropNote(now.Dropped) : null);
            var dropped = again is null && now.DropNote is null && note is not null ? 0 : now.Dropped;
            if (lines.Lines.Count == 0 && note is null)
            {
                if (lines.End == start)
                {
                    return null;
                }
                (now with { FileKey = key, Offset = lines.End, InFlight = null }).Write(folder);
            }
            else
            {
                var range = new OutboxBatchRange(key, start, lines.End, note);
                (now with { InFlight = range, DropNote = note, Dropped = dropped }).Write(folder);
                return new Batch(range, Compress(note, lines.Lines), lines.Lines.Count);
            }
        }
        // Only unsendable lines: the cursor passed them, so look again.
        return Take();
    }

    /// <summary>Where sending goes on: after the cursor in its file, or at the oldest event when that file is gone.</summary>
    private static (OutboxFile? File, long Start) Locate(List<OutboxFile> files, OutboxState state)
    {
        var at = files.FindIndex(f => f.Key == state.FileKey);
        if (at < 0)
        {
            return (files.FirstOrDefault(), 0);
        }
        if (state.Offset >= files[at].WholeLength && at + 1 < files.Count)
        {
            return (files[at + 1], 0);
        }
        return (files[at], state.Offset);
    }

    private void Acknowledge(OutboxBatchRange range)
    {
        var folder = _outbox.FolderPath;
        lock (OutboxGates.For(folder).State)
        {
            // Read again: the writer may have counted more dropped events meanwhile.
            var state = OutboxState.Read(folder);
            (state with { FileKey = range.FileKey, Offset = range.End, InFlight = null, DropNote = null }).Write(folder);
        }
        if (_failuresInARow > 0)
        {
            _log.Info($"Analytics upload: {_options.Endpoint} reached again after {_failuresInARow} failed attempts.");
        }
        _failuresInARow = 0;
        _retryAfter = null;
        LastProblem = null;
    }

    private string DropNote(long dropped) => Encoding.UTF8.GetString(_outbox.Line(DroppedEventName, string.Empty, dropped)).TrimEnd('\n');

    private static byte[] Compress(string? note, IReadOnlyList<byte[]> lines) =>
        JsonLinesBody.Gzip(note is null
            ? lines.Select(l => (ReadOnlyMemory<byte>)l)
            : lines.Select(l => (ReadOnlyMemory<byte>)l).Prepend(Encoding.UTF8.GetBytes(note)));

    private void Fail(string problem)
    {
        LastProblem = problem;
        // Being offline is what the outbox is for, not a fault of the game: the run's log says so once, the terminal
        // keeps to the one line about the kit server.
        if (_failuresInARow++ == 0)
        {
            _log.Info($"Analytics upload: {problem}; the events stay in the outbox and are sent later.");
        }
    }

    /// <summary>The first retry wait doubled for each failure in a row, at most the longest, varied by up to a fifth so installs spread out.</summary>
    private TimeSpan RetryWait()
    {
        var doubled = _options.FirstRetry * Math.Pow(2, Math.Min(Math.Max(0, _failuresInARow - 1), 30));
        var wait = TimeSpan.FromTicks((long)(Math.Min(doubled.Ticks, _options.LongestRetry.Ticks) * (0.8 + 0.2 * Random.Shared.NextDouble())));
        if (_retryAfter is { } asked && asked > wait)
        {
            wait = asked;
        }
        return wait < _options.LongestRetry ? wait : _options.LongestRetry;
    }

    private static string Shorten(string text) => text.Length <= 200 ? text.Trim() : text[..200].Trim() + "…";
}
