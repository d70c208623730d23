using CityFare.Platform.Engine;

namespace CityFare.Kit.Remote;

/// <summary>What an app does once, before its first scene, to use the kit.</summary>
public static class KitSetup
{
    /// <summary>
    /// Makes the kit's packaged documents ("AdsData", "AnalyticsData") loadable from
    /// <paramref name="engine"/>, puts <paramref name="settings"/> in force for it (without, the engine keeps
    /// the settings it has, or the defaults), and checks them with
    /// the app identifier. Each problem is written to the platform log and returned; a refused
    /// address is never fetched, so the kit then runs on its packaged documents.
    /// </summary>
    public static IReadOnlyList<string> Install(Engine engine, KitServerSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Resources.AddAssembly(typeof(KitSetup).Assembly);
        if (settings is not null)
        {
            engine.Services.Set(settings);
        }
        var used = KitServerSettings.For(engine);
        var problems = new List<string>();
        foreach (var url in used.FolderBaseUrls.Values.Prepend(used.BaseUrl).Distinct(StringComparer.Ordinal))
        {
            if (RemoteAddress.CheckServerUrl(url) is { } badUrl)
            {
                problems.Add(badUrl);
            }
        }
        if (RemoteAddress.CheckAppIdentifier(engine.AppIdentifier) is { } badId)
        {
            problems.Add(badId);
        }
        foreach (var problem in problems)
        {
            engine.Log.Error(problem);
        }
        return problems;
    }
}
