namespace CityFare.KitServer.Collector;

/// <summary>
/// Events counted per install and per app in fixed windows, to keep a flood out. A client holds no secret, so
/// this is all that stands between a collector and a script: it bounds the damage, it does not prove who sends.
/// The counts live in memory and reset with the collector.
/// </summary>
internal sealed class RateLimits(CollectorOptions options)
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, Window> _windows = new(StringComparer.Ordinal);

    private sealed class Window
    {
        public long Start;
        public long Count;
    }

    /// <summary>Counts the batch when every install and the app stay within their limits; otherwise counts nothing and says who is over.</summary>
    public string? TryTake(string app, IReadOnlyList<CollectedEvent> events)
    {
        var now = options.Time.GetTimestamp();
        var perInstall = events.GroupBy(e => e.Install).Select(g => ("install:" + g.Key.ToString("D"), (long)g.Count())).ToList();
        lock (_gate)
        {
            if (_windows.Count > 1_000_000)
            {
                // Old windows of installs long gone; the limits start again, which only ever lets more through.
                _windows.Clear();
            }
            if (Over("app:" + app, events.Count, options.EventsPerApp, options.AppWindow, now))
            {
                return $"app {app} is over {options.EventsPerApp} events in {options.AppWindow}";
            }
            foreach (var (key, count) in perInstall)
            {
                if (Over(key, count, options.EventsPerInstall, options.InstallWindow, now))
                {
                    return $"{key} is over {options.EventsPerInstall} events in {options.InstallWindow}";
                }
            }
            Add("app:" + app, events.Count);
            foreach (var (key, count) in perInstall)
            {
                Add(key, count);
            }
            return null;
        }
    }

    private bool Over(string key, long adding, long limit, TimeSpan length, long now)
    {
        if (!_windows.TryGetValue(key, out var window) || options.Time.GetElapsedTime(window.Start, now) >= length)
        {
            _windows[key] = window = new Window { Start = now };
        }
        return window.Count + adding > limit;
    }

    private void Add(string key, long count) => _windows[key].Count += count;
}
