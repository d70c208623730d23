namespace CityFare.KitTool.Report;

/// <summary>One UTC day: installs with an event that day, installs whose first event fell on it, sessions and events.</summary>
internal sealed record DayFigures(string Day, int ActiveInstalls, int NewInstalls, int Sessions, int Events);

/// <summary>Of the installs that could have come back n days after their first day (the data reaches that far), how many did.</summary>
internal sealed record Retention(int Days, int Cohort, int Returned)
{
    public double? Share => Cohort == 0 ? null : (double)Returned / Cohort;
}

/// <summary>
/// The figures over every player, each with one definition, which the ClickHouse report computes by SQL the
/// same way. Times count in whole seconds and days are UTC.
/// <list type="bullet">
/// <item>installs: distinct install ids;</item>
/// <item>a day's active installs: distinct installs with an event that day (DAU); new installs: installs whose
/// first event is on that day;</item>
/// <item>Dn retention: installs whose first day plus n is no later than the last day of the data (the cohort),
/// and of those the ones with an event on their first day plus n;</item>
/// <item>a session: one session id; its length: its last event's second minus its first's;</item>
/// <item>versions and platforms: distinct installs seen with each;</item>
/// <item>furthest level: per install the highest N of its "level-N-complete" events (0 with none), and how many
/// installs stopped at each: where players drop off.</item>
/// </list>
/// </summary>
internal sealed record PopulationFigures(
    int Installs, int Events, int Sessions, long SessionSeconds,
    IReadOnlyList<DayFigures> Days, Retention D1, Retention D7,
    IReadOnlyList<(string Version, int Installs)> Versions, IReadOnlyList<(string Platform, int Installs)> Platforms,
    IReadOnlyList<(int Level, int Installs)> FurthestLevel)
{
    public static PopulationFigures From(IReadOnlyList<AnalyticsEvent> events)
    {
        var withInstall = events.Where(e => e.Install is not null).ToList();
        var firstDay = withInstall.GroupBy(e => e.Install!, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Min(e => e.Day)!, StringComparer.Ordinal);
        var activeDays = withInstall.Select(e => (e.Install!, e.Day)).ToHashSet();
        var lastDay = events.Count == 0 ? null : events.Max(e => e.Day);
        var days = events.GroupBy(e => e.Day, StringComparer.Ordinal).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => new DayFigures(
            g.Key,
            g.Where(e => e.Install is not null).Select(e => e.Install).Distinct(StringComparer.Ordinal).Count(),
            firstDay.Count(f => f.Value == g.Key),
            g.Select(e => e.Session).Distinct(StringComparer.Ordinal).Count(),
            g.Count())).ToList();
        var sessionSeconds = events.GroupBy(e => e.Session, StringComparer.Ordinal)
            .Sum(g => Seconds(g.Max(e => e.Time)) - Seconds(g.Min(e => e.Time)));

        Retention Back(int n)
        {
            var cohort = firstDay.Where(f => lastDay is not null && string.CompareOrdinal(Plus(f.Value, n), lastDay) <= 0).ToList();
            return new Retention(n, cohort.Count, cohort.Count(f => activeDays.Contains((f.Key, Plus(f.Value, n)))));
        }

        List<(string, int)> InstallsBy(Func<AnalyticsEvent, string?> key) =>
        [
            .. withInstall.GroupBy(e => key(e) ?? "(not given)", StringComparer.Ordinal)
                .Select(g => (g.Key, g.Select(e => e.Install).Distinct(StringComparer.Ordinal).Count()))
                .OrderByDescending(v => v.Item2).ThenBy(v => v.Key, StringComparer.Ordinal),
        ];

        var furthest = withInstall.GroupBy(e => e.Install!, StringComparer.Ordinal)
            .Select(g => g.Max(e => EventNames.TryNumbered(e.Name, "level", out var n, out var suffix) && suffix == "complete" ? n : 0))
            .GroupBy(level => level).Select(g => (g.Key, g.Count())).OrderBy(l => l.Key).ToList();

        return new PopulationFigures(
            firstDay.Count, events.Count, events.Select(e => e.Session).Distinct(StringComparer.Ordinal).Count(), sessionSeconds,
            days, Back(1), Back(7), InstallsBy(e => e.Version), InstallsBy(e => e.Platform), furthest);
    }

    private static long Seconds(DateTimeOffset time) => time.ToUnixTimeSeconds();

    private static string Plus(string day, int days) =>
        DateOnly.ParseExact(day, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture).AddDays(days)
            .ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
}
