using System.Diagnostics;
using System.Net;

namespace CityFare.Load.Bench;

/// <summary>What one round measured against one server.</summary>
internal sealed record RoundResult(int Completed, int Errors, double Seconds, double P50Ms, double P99Ms)
{
    public double RequestsPerSecond => Completed / Seconds;
}

/// <summary>
/// One bounded round: a fixed number of requests over a fixed number of connections, cycling through the
/// addresses the kit fetches at start-up, each answer checked against its expected length. Stops issuing
/// at the time cap even if requests are left.
/// </summary>
internal static class LoadRound
{
    public static async Task<RoundResult> RunAsync(HttpClient client, string baseUrl, IReadOnlyList<(string Path, int Length)> mix, int requests, int connections, TimeSpan cap)
    {
        var latencies = new double[requests];
        var next = -1;
        var errors = 0;
        var completed = 0;
        var clock = Stopwatch.StartNew();
        async Task Worker()
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < requests && clock.Elapsed < cap)
            {
                var (path, length) = mix[i % mix.Count];
                var started = Stopwatch.GetTimestamp();
                try
                {
                    using var response = await client.GetAsync(baseUrl + path, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
                    var body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                    if (response.StatusCode != HttpStatusCode.OK || body.Length != length)
                    {
                        Interlocked.Increment(ref errors);
                    }
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref errors);
                }
                latencies[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                Interlocked.Increment(ref completed);
            }
        }
        await Task.WhenAll(Enumerable.Range(0, connections).Select(_ => Task.Run(Worker))).ConfigureAwait(false);
        var seconds = clock.Elapsed.TotalSeconds;
        var done = latencies.Take(Math.Min(requests, Math.Max(0, next))).Where(l => l > 0).Order().ToArray();
        return new RoundResult(completed, errors + (requests - completed), seconds, Percentile(done, 0.50), Percentile(done, 0.99));
    }

    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
}
