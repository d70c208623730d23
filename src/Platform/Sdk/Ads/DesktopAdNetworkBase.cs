using CityFare.Platform.Diagnostics;
using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.Sdk.Ads;

/// <summary>What every desktop test network shares: its name, fill, load timing, the overlay and the log.</summary>
public abstract class DesktopAdNetworkBase
{
    private readonly double _fill;

    private protected DesktopAdNetworkBase(DesktopAdContext context, string networkName, double fill)
    {
        Context = context;
        NetworkName = networkName;
        _fill = Math.Clamp(double.IsFinite(fill) ? fill : 0, 0, 1);
    }

    /// <summary>The name shown on its test ads and in its log lines, e.g. "AdMob".</summary>
    public string NetworkName { get; }

    internal DesktopAdContext Context { get; }

    private protected GameEngine Engine => Context.Engine;

    private protected PlatformLog Log => Context.Engine.Log;

    /// <summary>Runs <paramref name="completed"/> on the main thread after a load time, telling whether the load found an ad.</summary>
    private protected void Load(Action<bool> completed)
    {
        var filled = Context.Draw() < _fill;
        Context.Dispatcher.After(Context.LoadSeconds(), () => completed(filled));
    }

    /// <summary>Runs a notification on the main thread at the next frame.</summary>
    private protected void Notify(Action notification) => Context.Dispatcher.Post(notification);

    private protected void Info(string text) => Log.Info($"{NetworkName} (test): {text}");
}
