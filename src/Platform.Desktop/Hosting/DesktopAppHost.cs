using CityFare.Platform.Diagnostics;
using CityFare.Platform.Engine;

namespace CityFare.Platform.Desktop.Hosting;

/// <summary>What the engine asks of the desktop: the app identifier, opening URLs and quitting.</summary>
public sealed class DesktopAppHost(string appIdentifier, PlatformLog log) : IAppHost
{
    private readonly UrlLauncher _urls = new(log);

    public string AppIdentifier { get; } = appIdentifier;

    public bool QuitRequested { get; private set; }

    public bool OpenUrl(string url) => _urls.Open(url);

    public void Quit() => QuitRequested = true;
}
