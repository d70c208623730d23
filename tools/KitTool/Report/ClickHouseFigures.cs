using System.Globalization;
using CityFare.KitServer.Collector;

namespace CityFare.KitTool.Report;

/// <summary>
/// The report's figures computed in ClickHouse, by SQL over the raw events, with the definitions the files' report
/// uses (<see cref="ReportFigures"/>, <see cref="PopulationFigures"/>). Every query starts from the events with
/// each event id once, before any merge: events are counted with uniqExact(event_id), installs and sessions as
/// distinct values, and a session's sequence is its set of (event id, name), in event-id order as in the files.
/// </summary>
internal static class ClickHouseFigures
{
    private const string LevelPattern = "'^level-[0-9]{1,9}-[a-z]+$'";
    private const string IsShow = "(n IN ('showAdmobInterstitial', 'ShowUnityInterstitial', 'showAdmobRewardedAds', 'ShowUnityRewardedAds') OR substring(n, 1, 14) = 'cp_inter_Impr_')";

    public static async Task<(ReportFigures Figures, ReportSource Source)> ReadAsync(ClickHouseTable table, string service, int playLevelOffset, CancellationToken cancellation)
    {
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromMinutes(5) };
        var svc = "'" + service.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("'", "\\'", StringComparison.Ordinal) + "'";
        // The rows as stored, copies of a batch sent twice included (whether or not the parts have merged yet): every
        // count below is of distinct event ids, distinct installs or sessions, or of an event-id set.
        var events = $"""
            (SELECT event_id, install, session, name, time, day, version, platform
             FROM {table.QualifiedName} WHERE service = {svc} AND name != '{AnalyticsFiles.DroppedEventName}')
            """;
        Task<List<string[]>> Rows(string sql) => table.QueryAsync(http, sql, cancellation);

        // Every query starts here, and they run side by side in ClickHouse; each is awaited where its figure is made.
        var totalsQuery = Rows($"SELECT uniqExactIf(install, install != ''), uniqExact(event_id) FROM {events}");
        var sessionsQuery = Rows($"SELECT session, toInt64(min(time)), toInt64(max(time)), uniqExact(event_id) FROM {events} GROUP BY session");
        var newInstallsQuery = Rows($"SELECT toString(first), count() FROM (SELECT install, min(day) AS first FROM {events} WHERE install != '' GROUP BY install) GROUP BY first");
        var daysQuery = Rows($"SELECT toString(day), uniqExactIf(install, install != ''), uniqExact(session), uniqExact(event_id) FROM {events} GROUP BY day ORDER BY day");
        var (d1, d7, versions, platforms) = (Back(1), Back(7), InstallsBy("version"), InstallsBy("platform"));
        var furthestQuery = Rows($$"""
            SELECT furthest, count() FROM
            (SELECT install, maxIf(toInt64OrZero(extract(name, '^level-([0-9]{1,9})-complete$')), match(name, '^level-[0-9]{1,9}-complete$')) AS furthest
             FROM {{events}} WHERE install != '' GROUP BY install)
            GROUP BY furthest ORDER BY furthest
            """);
        var factsQuery = Rows(SequenceFacts(events, playLevelOffset));
        var promoQuery = Rows($"""
            SELECT multiIf(substring(name, 1, 14) = 'cp_inter_Impr_', 'impression', substring(name, 1, 13) = 'cp_inter_clk_', 'click', 'icon') AS kind,
                   multiIf(kind = 'impression', substring(name, 15), kind = 'click', substring(name, 14), substring(name, 13)) AS app, uniqExact(event_id)
            FROM {events}
            WHERE (substring(name, 1, 14) = 'cp_inter_Impr_' AND length(name) > 14) OR (substring(name, 1, 13) = 'cp_inter_clk_' AND length(name) > 13)
               OR (substring(name, 1, 12) = 'cp_icon_clk_' AND length(name) > 12)
            GROUP BY kind, app
            """);
        var countsQuery = Rows($"SELECT name, uniqExact(event_id) FROM {events} GROUP BY name");
        var rewardsQuery = Rows($"SELECT uniqExact(event_id) FROM {events} WHERE substring(name, 1, 12) = '{EventNames.RewardPrefix}'");
        var droppedQuery = Rows($"""
            SELECT sum(d) FROM (SELECT event_id, any(dropped) AS d FROM {table.QualifiedName}
            WHERE service = {svc} AND name = '{AnalyticsFiles.DroppedEventName}' GROUP BY event_id)

            """);


        var totals = (await totalsQuery)[0];
        var sessions = (await sessionsQuery).Select(r =>
            new SessionFigures(r[0], DateTimeOffset.FromUnixTimeSeconds(Long(r[1])), DateTimeOffset.FromUnixTimeSeconds(Long(r[2])), Int(r[3]))).ToList();
        var newInstalls = (await newInstallsQuery)
            .ToDictionary(r => r[0], r => Int(r[1]), StringComparer.Ordinal);
        var days = (await daysQuery)
            .Select(r => new DayFigures(r[0], Int(r[1]), newInstalls.GetValueOrDefault(r[0]), Int(r[2]), Int(r[3]))).ToList();

        async Task<Retention> Back(int n)
        {
            var r = (await Rows($"""
                SELECT count(), countIf(has(days, first + {n})) FROM
                (SELECT install, min(day) AS first, groupUniqArray(day) AS days FROM {events} WHERE install != '' GROUP BY install)
                WHERE first + {n} <= (SELECT max(day) FROM {events})
                """))[0];
            return new Retention(n, Int(r[0]), Int(r[1]));
        }

        async Task<List<(string, int)>> InstallsBy(string column) =>
        [
            .. (await Rows($"SELECT {column}, uniqExact(install) FROM {events} WHERE install != '' GROUP BY {column}"))
                .Select(r => (r[0], Int(r[1]))).OrderByDescending(v => v.Item2).ThenBy(v => v.Item1, StringComparer.Ordinal),
        ];

        var population = new PopulationFigures(
            Int(totals[0]), Int(totals[1]), sessions.Count, sessions.Sum(s => (long)s.Length.TotalSeconds), days,
            await d1, await d7, await versions, await platforms, [.. (await furthestQuery).Select(r => (Int(r[0]), Int(r[1])))]);

        var levels = new Dictionary<(string, int), LevelFigures>();
        LevelFigures Level(string mode, int n) => levels.TryGetValue((mode, n), out var f) ? f : levels[(mode, n)] = new LevelFigures(mode, n);
        var ads = new Dictionary<(string, string, AdKind), int>();
        foreach (var r in await factsQuery)
        {
            var (mode, suffix, level, network, kind, placement, continued, count) = (r[0], r[1], Int(r[2]), r[3], r[4], r[5], Int(r[6]), Int(r[7]));
            switch (suffix)
            {
                case "play":
                    Level(mode, level).Plays += count;
                    break;
                case "complete":
                    Level(mode, level).Completes += count;
                    break;
                case "failed":
                    Level(mode, level).Fails += count;
                    break;
            }
            if (network.Length > 0)
            {
                var key = (placement, network, kind == "R" ? AdKind.Rewarded : AdKind.Interstitial);
                ads[key] = ads.GetValueOrDefault(key) + count;
            }
            if (continued >= 0)
            {
                Level(mode, continued).ContinuesByVideo += count;
            }
        }

        var promo = new Dictionary<string, (int, int, int)>(StringComparer.Ordinal);
        foreach (var r in await promoQuery)
        {
            var (a, b, c) = promo.GetValueOrDefault(r[1]);
            var n = Int(r[2]);
            promo[r[1]] = r[0] switch { "impression" => (a + n, b, c), "click" => (a, b + n, c), _ => (a, b, c + n) };
        }

        var counts = (await countsQuery).Select(r => (r[0], Int(r[1])))
            .OrderByDescending(c => c.Item2).ThenBy(c => c.Item1, StringComparer.Ordinal).ToList();
        var rewards = Int((await rewardsQuery)[0][0]);
        var dropped = Long((await droppedQuery)[0][0]);

        var figures = new ReportFigures
        {
            Sessions = [.. sessions.OrderBy(s => s.Start)],
            Population = population,
            RewardsGiven = rewards,
            Levels = [.. levels.Values.OrderBy(l => l.Mode, StringComparer.Ordinal).ThenBy(l => l.Level)],
            AdShows = ads,
            CrossPromotion = promo,
            EventCounts = counts,
        };
        return (figures, new ReportSource($"ClickHouse table {table.QualifiedName} at {table.Server}", 0, dropped));
    }

    /// <summary>
    /// Per session, its events in event-id order with each one's game mode (the last "gamemode-N-selected" before
    /// it); per event, the level it plays or ends, and for an ad show its network, kind, placement (by the events
    /// beside it, as <see cref="PlacementGuess"/> places it) and the failed level it continues; counted per combination.
    /// </summary>
    private static string SequenceFacts(string events, int playLevelOffset) => $$"""
        SELECT mode, suffix, level, network, kind, placement, continued, count() FROM
        (
            SELECT
                names[i] AS n,
                if(i > 1, names[i - 1], '') AS prev,
                if(i < length(names), names[i + 1], '') AS next,
                mode_of[i] AS mode,
                match(n, {{LevelPattern}}) AS is_level,
                if(is_level, extract(n, '-([a-z]+)$'), '') AS suffix,
                if(is_level, toInt64OrZero(extract(n, '^level-([0-9]{1,9})-')) + if(suffix = 'play', {{playLevelOffset}}, 0), 0) AS level,
                {{IsShow}} AS is_show,
                if(is_show, multiIf(n IN ('showAdmobInterstitial', 'showAdmobRewardedAds'), 'AdMob', n IN ('ShowUnityInterstitial', 'ShowUnityRewardedAds'), 'Unity Ads', 'RkAds'), '') AS network,
                if(n IN ('showAdmobRewardedAds', 'ShowUnityRewardedAds'), 'R', 'I') AS kind,
                arrayFilter(j -> j < i, level_at) AS levels_before,
                if(length(levels_before) = 0, 0, levels_before[length(levels_before)]) AS last_level,
                if(last_level = 0, '', extract(names[last_level], '-([a-z]+)$')) AS last_suffix,
                arrayFirstIndex(x -> x = '{{EventNames.EarnCoinsVideo}}' OR {{IsShow.Replace("n IN", "x IN", StringComparison.Ordinal).Replace("substring(n,", "substring(x,", StringComparison.Ordinal)}} OR match(x, {{LevelPattern}}), arraySlice(names, i + 1)) AS stop,
                multiIf(NOT is_show, '',
                   kind = 'R', if(last_suffix = 'failed', 'LvlRetryRewarded', if(stop > 0 AND names[i + stop] = '{{EventNames.EarnCoinsVideo}}', 'MainMenuRewarded', '{{PlacementGuess.NotPlaced}}')),
                   multiIf(next = '{{EventNames.PlayButton}}', 'MainMenuPlay', next = '{{EventNames.SettingsButton}}', 'SettingsBtn',
                           match(next, '^level-[0-9]{1,9}-failed$'), 'GamePlayFail', match(prev, '^level-[0-9]{1,9}-complete$'), 'GamePlayComplete',
                           match(prev, '^level-[0-9]{1,9}-play$') OR match(prev, '^gamemode-[0-9]{1,9}-[a-z]+$'), 'LvlSelectNext', '{{PlacementGuess.NotPlaced}}')) AS placement,
                if(is_show AND kind = 'R' AND last_suffix = 'failed', toInt64OrZero(extract(names[last_level], '^level-([0-9]{1,9})-')), -1) AS continued
            FROM
            (
                SELECT
                    arrayMap(x -> x.2, arraySort(x -> x.1, groupUniqArray((event_id, name)))) AS names,
                    arrayCumSum(arrayMap(x -> match(x, '^gamemode-[0-9]{1,9}-selected$'), names)) AS g,
                    arrayMap(x -> toString(toUInt32(extract(x, '^gamemode-([0-9]{1,9})-'))), arrayFilter(x -> match(x, '^gamemode-[0-9]{1,9}-selected$'), names)) AS modes,
                    arrayMap(k -> if(g[k] = 0, '{{ReportFigures.NoMode}}', modes[g[k]]), arrayEnumerate(names)) AS mode_of,
                    arrayFilter(j -> match(names[j], {{LevelPattern}}), arrayEnumerate(names)) AS level_at
                FROM {{events}} GROUP BY session
            )
            ARRAY JOIN arrayEnumerate(names) AS i
        )
        WHERE (is_level AND suffix IN ('play', 'complete', 'failed')) OR is_show
        GROUP BY mode, suffix, level, network, kind, placement, continued
        """;

    private static int Int(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static long Long(string text) => long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
