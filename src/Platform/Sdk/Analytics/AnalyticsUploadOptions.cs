namespace CityFare.Platform.Sdk.Analytics;

/// <summary>Where and how the uploader sends the outbox. The defaults are the game's; tests shorten the waits.</summary>
public sealed record AnalyticsUploadOptions
{
    public const int DefaultMaxEvents = 500;

    public const int DefaultMaxBytes = 256 * 1024;

    /// <summary>The address batches are posted to: the collector's base URL followed by the app identifier.</summary>
    public required Uri Endpoint { get; init; }

    public int MaxEvents { get; init; } = DefaultMaxEvents;

    /// <summary>Most bytes of event lines in one batch, before compression.</summary>
    public int MaxBytes { get; init; } = DefaultMaxBytes;

    /// <summary>How often the outbox is looked at for new events once everything was sent.</summary>
    public TimeSpan PollInterval { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The wait after a first failure; it doubles with each failure in a row, up to <see cref="LongestRetry"/>.</summary>
    public TimeSpan FirstRetry { get; init; } = TimeSpan.FromSeconds(5);

    public TimeSpan LongestRetry { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>How long one request may take before it counts as failed.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Elapsed time for the waits; a fake in tests.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
