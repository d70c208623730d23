using CityFare.KitServer.Faults;
using CityFare.Platform.Sdk.Analytics;

namespace CityFare.Kit.Tests.Analytics;

/// <summary>The uploader against the real collector: batches, kills, lost answers, offline periods and the outbox cap.</summary>
public sealed class UploaderTests
{
    [Fact]
    public async Task Everything_written_arrives_once_in_batches_of_at_most_500_events()
    {
        await using var rig = await UploadRig.StartAsync();
        var written = rig.Write(1234);
        var uploader = rig.Uploader();

        Assert.True(await uploader.SendPendingAsync(CancellationToken.None));
        rig.Write(3, from: 1234);
        Assert.True(await uploader.SendPendingAsync(CancellationToken.None));

        Assert.Equal(rig.WrittenIds().Order(StringComparer.Ordinal), rig.StoredIds().Order(StringComparer.Ordinal));
        Assert.Equal(1237, uploader.SentEvents);
        Assert.Equal(4, uploader.SentBatches);
        Assert.All(Directory.GetFiles(Path.Combine(rig.ServerFolder, "RkCollector"), "*.jsonl", SearchOption.AllDirectories),
            f => Assert.InRange(File.ReadAllLines(f).Length, 1, 500));
        Assert.Empty(rig.Log.Lines);
        Assert.NotEmpty(written);
    }

    [Fact]
    public async Task A_kill_while_the_collector_answers_loses_no_event_and_stores_none_twice()
    {
        await using var rig = await UploadRig.StartAsync();
        // The collector stores each batch, then holds its answer back: the uploader is killed while it waits.
        rig.Server!.SetFaults(FaultRule.Parse("RkCollector/*=delay:20000"));
        var written = rig.Write(1200);
        var killed = rig.Uploader();
        killed.Start();
        Assert.True(await UploadRig.EventuallyAsync(() => rig.StoredIds().Count == 500));
        await killed.DisposeAsync();
        Assert.NotNull(OutboxState.Read(rig.Service.File.FolderPath).InFlight);

        rig.Server.SetFaults();
        var restarted = rig.Uploader();
        Assert.True(await restarted.SendPendingAsync(CancellationToken.None));

        var stored = rig.StoredIds();
        Assert.Equal(written.Order(StringComparer.Ordinal), stored.Order(StringComparer.Ordinal));
        Assert.Equal(stored.Count, stored.Distinct().Count());
        Assert.Null(OutboxState.Read(rig.Service.File.FolderPath).InFlight);
    }

    [Fact]
    public async Task Answers_lost_on_the_way_back_are_retried_and_the_batches_kept_once()
    {
        await using var rig = await UploadRig.StartAsync();
        rig.Server!.SetFaults(FaultRule.Parse("RkCollector/*=drop"));
        var written = rig.Write(700);
        var uploader = rig.Uploader();
        uploader.Start();
        Assert.True(await UploadRig.EventuallyAsync(() => rig.StoredIds().Count > 0 && uploader.LastProblem is not null));

        rig.Server.SetFaults();

        Assert.True(await UploadRig.EventuallyAsync(() => rig.StoredIds().Count == written.Count && uploader.LastProblem is null));
        Assert.Equal(written.Order(StringComparer.Ordinal), rig.StoredIds().Order(StringComparer.Ordinal));
        Assert.Single(rig.Log.Lines, l => l.Text.StartsWith("Analytics upload: ", StringComparison.Ordinal) && l.Text.Contains("not reached", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Offline_for_the_whole_run_then_online_everything_arrives()
    {
        await using var rig = await UploadRig.StartAsync(serverUp: false);
        // A port that was free a moment ago: nothing listens there until the collector comes up on it.
        var port = new Uri((await rig.StartServerAsync()).BaseUrl).Port;
        await rig.Server!.DisposeAsync();
        var uploader = rig.Uploader(UploadRig.EndpointAt($"http://127.0.0.1:{port}/"));
        uploader.Start();
        var written = rig.Write(400);
        await Task.Delay(300);
        written.AddRange(rig.Write(400, from: 400));
        Assert.True(await UploadRig.EventuallyAsync(() => uploader.LastProblem is not null));
        Assert.Equal(0, uploader.SentEvents);

        await rig.StartServerAsync(port);

        Assert.True(await UploadRig.EventuallyAsync(() => rig.StoredIds().Count == written.Count));
        Assert.Equal(written.Order(StringComparer.Ordinal), rig.StoredIds().Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task Events_written_while_the_uploader_reads_the_same_file_are_all_recorded_and_sent()
    {
        await using var rig = await UploadRig.StartAsync();
        var uploader = rig.Uploader(maxEvents: 7);
        uploader.Start();

        var written = new List<string>();
        for (var round = 0; round < 40; round++)
        {
            written.AddRange(rig.Write(50, from: round * 50));
            await Task.Delay(2);
        }

        Assert.True(await UploadRig.EventuallyAsync(() => rig.StoredIds().Count == written.Count));
        Assert.Equal(2000, written.Distinct().Count());
        Assert.Empty(rig.Log.Lines);
    }

    [Fact]
    public async Task Past_the_outbox_cap_the_oldest_events_go_and_the_next_batch_reports_how_many()
    {
        // Two generations of 20,000 bytes: about a hundred events fit.
        await using var rig = await UploadRig.StartAsync(rotateBytes: 20_000);
        var written = new List<string>();
        for (var i = 0; i < 300; i++)
        {
            written.AddRange(rig.Write(1, from: i));
        }
        var kept = rig.WrittenIds();
        Assert.InRange(kept.Count, 40, 120);
        Assert.Equal(written.TakeLast(kept.Count), kept);

        Assert.True(await rig.Uploader().SendPendingAsync(CancellationToken.None));

        Assert.Equal(kept.Order(StringComparer.Ordinal), rig.StoredIds().Order(StringComparer.Ordinal));
        var note = Assert.Single(rig.Stored(), e => e.TryGetProperty("dropped", out _));
        Assert.Equal(AnalyticsUploader.DroppedEventName, note.GetProperty("name").GetString());
        Assert.Equal(written.Count - kept.Count, note.GetProperty("dropped").GetInt64());
        Assert.Equal(0, OutboxState.Read(rig.Service.File.FolderPath).Dropped);
    }

    [Fact]
    public async Task Events_dropped_after_part_of_a_file_was_sent_are_counted_from_the_cursor()
    {
        await using var rig = await UploadRig.StartAsync(rotateBytes: 20_000);
        var uploader = rig.Uploader();
        var written = new List<string>();
        for (var i = 0; i < 300; i++)
        {
            written.AddRange(rig.Write(1, from: i));
            if (i == 20)
            {
                Assert.True(await uploader.SendPendingAsync(CancellationToken.None));
            }
        }

        Assert.True(await uploader.SendPendingAsync(CancellationToken.None));

        var stored = rig.StoredIds();
        var dropped = rig.Stored().Where(e => e.TryGetProperty("dropped", out _)).Sum(e => e.GetProperty("dropped").GetInt64());
        Assert.Equal(written.Count, stored.Count + dropped);
        Assert.Equal(written.Take(21), stored.Order(StringComparer.Ordinal).Intersect(written.Take(21)).Order(StringComparer.Ordinal));
    }
}
