namespace CityFare.KitServer.Collector;

/// <summary>Where accepted events go. A store holds no state of the collector's: several collectors may write into one.</summary>
internal interface IEventStore
{
    /// <summary>Stores one batch of one app's events (distinct event ids); returns how many were new to the store, or null where it cannot tell.</summary>
    Task<int?> StoreAsync(string app, IReadOnlyList<CollectedEvent> events, CancellationToken cancellation);
}
