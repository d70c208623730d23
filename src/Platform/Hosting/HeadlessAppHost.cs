using CityFare.Platform.Engine;

namespace CityFare.Platform.Hosting;

/// <summary>The app host without a window: records opened URLs and quit requests for tests.</summary>
public sealed class HeadlessAppHost(string appIdentifier) : IAppHost
{
    private readonly List<string> _opened = [];

    public string AppIdentifier { get; } = appIdentifier;

    public IReadOnlyList<string> OpenedUrls => _opened;

    public bool QuitRequested { get; private set; }

    /// <summary>Decides whether a URL may be opened; by default every URL is taken and recorded.</summary>
    public Func<string, bool> UrlPolicy { get; set; } = _ => true;

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy(url))
        {
            return false;
        }
        _opened.Add(url);
        return true;
    }

    public void Quit() => QuitRequested = true;
}
