using System.Globalization;
using System.IO.Compression;
using CityFare.Platform.Addresses;

namespace CityFare.KitServer.Collector;

/// <summary>
/// "POST RkCollector/&lt;app&gt;": a gzip-compressed body of JSON lines, one event a line. The app must have an
/// analytics document in the data folder; the body at most 1 MiB compressed and decoded; every line a valid event
/// of 4 KiB at most. A batch is taken whole or refused whole, with a status and a text saying why: 404 unknown
/// app, 415 not gzip, 413 too big, 400 a bad line (its number and fault), 429 over a limit. Empty lines are passed over. Events repeated
/// within a batch are stored once; the store keeps a batch sent again once.
/// </summary>
internal sealed class CollectorEndpoint(string dataDirectory, IEventStore store, RateLimits limits)
{
    public const string Folder = "RkCollector";

    /// <summary>The most bytes of a body, compressed and decoded.</summary>
    public const int MaxBodyBytes = 1024 * 1024;

    /// <summary>The app a collector address names, or null when the address is not the collector's.</summary>
    public static string? AppOf(string relativePath) =>
        relativePath.Split('/') is [Folder, string app] ? app : null;

    public async Task<CollectorAnswer> HandleAsync(HttpContext context, string app)
    {
        if (!PackageName.IsValid(app))
        {
            return new(StatusCodes.Status404NotFound, "Unknown app: the address does not end with a package name");
        }
        if (!File.Exists(Path.Combine(dataDirectory, "RkAnalytics", app + ".json")))
        {
            return new(StatusCodes.Status404NotFound, $"Unknown app: no analytics document for \"{app}\"");
        }
        var request = context.Request;
        if (!string.Equals(request.Headers.ContentEncoding, "gzip", StringComparison.OrdinalIgnoreCase))
        {
            return new(StatusCodes.Status415UnsupportedMediaType, "The body must be gzip-compressed JSON lines (Content-Encoding: gzip)");
        }
        if (request.ContentLength > MaxBodyBytes)
        {
            return TooBig("compressed");
        }
        byte[] body;
        try
        {
            var compressed = await ReadAtMostAsync(request.Body, MaxBodyBytes, context.RequestAborted).ConfigureAwait(false);
            if (compressed is null)
            {
                return TooBig("compressed");
            }
            using var gzip = new GZipStream(new MemoryStream(compressed), CompressionMode.Decompress);
            var decoded = await ReadAtMostAsync(gzip, MaxBodyBytes, context.RequestAborted).ConfigureAwait(false);
            if (decoded is null)
            {
                return TooBig("decoded");
            }
            body = decoded;
        }
        catch (InvalidDataException)
        {
            return new(StatusCodes.Status400BadRequest, "The body is not valid gzip");
        }

        if (ParseLines(body, app, out var refusal) is not { } events)
        {
            return new(StatusCodes.Status400BadRequest, refusal!);
        }
        if (events.Count == 0)
        {
            return new(StatusCodes.Status400BadRequest, "The body holds no event");
        }
        if (limits.TryTake(app, events) is { } over)
        {
            return new(StatusCodes.Status429TooManyRequests, $"Refused: {over}");
        }
        int? stored;
        try
        {
            stored = await store.StoreAsync(app, events, context.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or HttpRequestException or TaskCanceledException)
        {
            // The uploader sends the batch again later; the store keeps it once.
            return new(StatusCodes.Status503ServiceUnavailable, "The events could not be stored now: " + ex.Message);
        }
        var taken = events.Count.ToString(CultureInfo.InvariantCulture);
        return new(StatusCodes.Status200OK, stored is { } n ? $"Taken {taken} events, {n.ToString(CultureInfo.InvariantCulture)} new" : $"Taken {taken} events");
    }

    /// <summary>The batch's events, each event id once; null with the reason at the first bad line.</summary>
    private static List<CollectedEvent>? ParseLines(byte[] body, string app, out string? refusal)
    {
        var events = new List<CollectedEvent>();
        var seen = new HashSet<Guid>();
        var number = 0;
        foreach (var range in body.AsSpan().Split((byte)'\n'))
        {
            number++;
            var line = body.AsSpan(range);
            if (line.IsEmpty)
            {
                continue;
            }
            if (CollectedEvent.Parse(line, app, out var problem) is not { } e)
            {
                refusal = string.Create(CultureInfo.InvariantCulture, $"Line {number} {problem}; nothing was stored");
                return null;
            }
            if (seen.Add(e.EventId))
            {
                events.Add(e);
            }
        }
        refusal = null;
        return events;
    }

    private static CollectorAnswer TooBig(string what) =>
        new(StatusCodes.Status413PayloadTooLarge, $"The {what} body is over {MaxBodyBytes} bytes");

    /// <summary>All of <paramref name="stream"/>, or null when it holds more than <paramref name="limit"/> bytes.</summary>
    private static async Task<byte[]?> ReadAtMostAsync(Stream stream, int limit, CancellationToken cancellation)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        for (int read; (read = await stream.ReadAsync(chunk, cancellation).ConfigureAwait(false)) > 0;)
        {
            if (buffer.Length + read > limit)
            {
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}

/// <summary>The collector's answer: a status and a text saying what was taken or why nothing was.</summary>
internal sealed record CollectorAnswer(int StatusCode, string Text);
