using System.Globalization;
using System.Net;

namespace CityFare.Platform.Web;

/// <summary>
/// Runs one GET over the process-wide HTTP client and turns everything that can happen into a
/// <see cref="WebOutcome"/>; no exception leaves <see cref="GetAsync"/>.
/// </summary>
internal static class WebTransfer
{
    private const int MaxRedirects = 5;

    // One client for the whole process so connections are pooled. Redirects are followed by hand
    // (see GetAsync) because the handler would also follow http to https; cookies are never kept.
    // The handler asks for gzip, deflate and brotli and decodes them, also when a static host sends
    // one unasked; body limits count the decoded bytes, since the reader caps the decoded stream.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate | DecompressionMethods.Brotli,
        ConnectTimeout = TimeSpan.FromSeconds(10),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        // Each request carries its own timeout and cancellation.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// GETs <paramref name="address"/>, following up to five redirects that keep its scheme (and,
    /// for plain http, its host).
    /// <paramref name="token"/> cancels the transfer; a cancelled transfer reports
    /// <paramref name="timeoutText"/>.
    /// </summary>
    public static async Task<WebOutcome> GetAsync(Uri address, int maxBodyBytes, string timeoutText, CancellationToken token)
    {
        try
        {
            Uri current = address;
            for (int redirects = 0; ; redirects++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, current);
                using HttpResponseMessage response = await Client
                    .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token)
                    .ConfigureAwait(false);

                if (RedirectTarget(response, current) is { } next)
                {
                    if (next.Scheme != address.Scheme)
                    {
                        return WebOutcome.NoResponse($"Redirect from {current} to {next} refused: it changes the scheme");
                    }
                    // Plain http is only trusted to the host it was asked of (e.g. a local server), never passed on.
                    if (next.Scheme == Uri.UriSchemeHttp && !string.Equals(next.IdnHost, address.IdnHost, StringComparison.OrdinalIgnoreCase))
                    {
                        return WebOutcome.NoResponse($"Redirect from {current} to {next} refused: plain http may not move to another host");
                    }
                    if (redirects == MaxRedirects)
                    {
                        return WebOutcome.NoResponse($"Too many redirects (more than {MaxRedirects}) from {address}");
                    }
                    current = next;
                    continue;
                }
                return await ReadResponseAsync(response, maxBodyBytes, token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return WebOutcome.NoResponse(timeoutText);
        }
#pragma warning disable CA1031 // Every failure of a transfer is reported as "no response", never thrown.
        catch (Exception failure)
#pragma warning restore CA1031
        {
            return WebOutcome.NoResponse(Describe(failure));
        }
    }

    private static async Task<WebOutcome> ReadResponseAsync(HttpResponseMessage response, int maxBodyBytes, CancellationToken token)
    {
        ReadOnlyMemory<byte>? body = await ResponseBodyReader.ReadAsync(response.Content, maxBodyBytes, token).ConfigureAwait(false);
        if (body is not { } bytes)
        {
            // Treated like no response at all: a caller must never act on a partial body.
            return WebOutcome.NoResponse(string.Create(CultureInfo.InvariantCulture,
                $"Response body from {response.RequestMessage?.RequestUri} is larger than the limit of {maxBodyBytes} bytes"));
        }
        int status = (int)response.StatusCode;
        return status >= 400
            ? new WebOutcome(WebRequestState.HttpError, status, bytes, string.Create(CultureInfo.InvariantCulture, $"HTTP {status} {response.ReasonPhrase}").TrimEnd())
            : new WebOutcome(WebRequestState.Success, status, bytes, null);
    }

    private static Uri? RedirectTarget(HttpResponseMessage response, Uri current)
    {
        bool isRedirect = response.StatusCode is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
            or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;
        if (!isRedirect || response.Headers.Location is not { } location)
        {
            return null;
        }
        return location.IsAbsoluteUri ? location : new Uri(current, location);
    }

    /// <summary>The failure's message followed by its innermost cause, which names the actual fault.</summary>
    private static string Describe(Exception failure)
    {
        Exception root = failure;
        while (root.InnerException is { } inner)
        {
            root = inner;
        }
        return root == failure || root.Message == failure.Message
            ? failure.Message
            : $"{failure.Message} ({root.Message})";
    }
}
