namespace CityFare.Kit.Analytics;

/// <summary>One event handed to the analytics manager: its running number, when, the name, and whether it went to the services.</summary>
public readonly record struct RecentAnalyticsEvent(long Number, DateTime TimeUtc, double GameTime, string Name, bool Sent);

/// <summary>The last <see cref="Capacity"/> events of an analytics manager, kept in a fixed array (nothing allocated per event).</summary>
public sealed class RecentAnalyticsEvents
{
    public const int Capacity = 50;

    private readonly RecentAnalyticsEvent[] _events = new RecentAnalyticsEvent[Capacity];

    /// <summary>Events handed over since the manager was made.</summary>
    public long Count { get; private set; }

    /// <summary>The kept events, newest first, into <paramref name="into"/> (cleared first).</summary>
    public void CopyNewestFirst(List<RecentAnalyticsEvent> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var kept = (int)Math.Min(Count, Capacity);
        for (var i = 1; i <= kept; i++)
        {
            into.Add(_events[(Count - i) % Capacity]);
        }
    }

    internal void Add(double gameTime, string name, bool sent)
    {
        _events[Count % Capacity] = new RecentAnalyticsEvent(Count + 1, DateTime.UtcNow, gameTime, name, sent);
        Count++;
    }
}
