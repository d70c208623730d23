using System.Net;
using System.Net.Sockets;
using CityFare.Kit.Remote;
using CityFare.Platform.Hosting;
using Microsoft.Extensions.Time.Testing;

namespace CityFare.Kit.Tests.Remote;

/// <summary>The start-up's blocking document fetches share one bound, measured on the engine's clock.</summary>
public sealed class StartupFetchWindowTests
{
    private static readonly TimeSpan Bound = KitServerSettings.DefaultFetchBound;

    [Fact]
    public async Task A_fetch_that_used_the_whole_bound_leaves_nothing_for_the_next_document()
    {
        using var host = new HeadlessHost();
        var time = new FakeTimeProvider();
        host.Engine.Services.Set<TimeProvider>(time);
        var window = StartupFetchWindow.For(host.Engine);
        using var hung = new TcpListener(IPAddress.Loopback, 0); // accepts connections, never answers
        hung.Start();
        var folder = $"http://127.0.0.1:{((IPEndPoint)hung.LocalEndpoint).Port}/AdsMediation/";

        var ads = RemoteDocumentRequest.For(folder, "com.example.game");
        var waiting = Task.Run(() => window.WaitBlocking(ads, Bound));
        await AdvanceUntilDone(time, waiting);

        Assert.Equal(TimeSpan.Zero, window.Allowance(Bound));
        var analytics = window.WaitBlocking(RemoteDocumentRequest.For(folder, "com.example.game"), Bound);
        Assert.Equal(RemoteOutcome.NoResponse, analytics.Outcome);
        Assert.Contains("timed out after 0 s", analytics.Error, StringComparison.Ordinal);
        Assert.Same(window, StartupFetchWindow.For(host.Engine));
    }

    [Fact]
    public void A_fetch_leaves_the_next_one_what_it_did_not_use()
    {
        using var host = new HeadlessHost();
        var time = new FakeTimeProvider();
        host.Engine.Services.Set<TimeProvider>(time);
        var window = StartupFetchWindow.For(host.Engine);

        // A refused address ends at once: no time spent.
        window.WaitBlocking(RemoteDocumentRequest.For("javascript:alert(1)/", "com.example.game"), Bound);
        Assert.Equal(Bound, window.Allowance(Bound));
        time.Advance(TimeSpan.FromSeconds(10)); // time between fetches, not spent waiting, does not count
        Assert.Equal(Bound, window.Allowance(Bound));
    }

    /// <summary>Moves the fake clock on until the blocked fetch has given up.</summary>
    private static async Task AdvanceUntilDone(FakeTimeProvider time, Task waiting)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (!waiting.IsCompleted)
        {
            time.Advance(TimeSpan.FromMilliseconds(250));
            await Task.Delay(5, limit.Token);
        }
        await waiting;
    }
}
