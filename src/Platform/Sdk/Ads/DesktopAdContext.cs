/*
 * Holds what one set of desktop test networks draws on in common; fill and delay draws come from
 * one random sequence, so a fixed seed repeats a run only when loads start in the same order.
 */
using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.Sdk.Ads;

/// <summary>The engine, settings, random draws, dispatcher and screens the desktop test networks share.</summary>
internal sealed class DesktopAdContext
{
    private readonly Random _random;

    public DesktopAdContext(GameEngine engine, DesktopAdSettings settings)
    {
        Engine = engine;
        Settings = settings;
        _random = settings.Seed is { } seed ? new Random(seed) : new Random();
        Dispatcher = AdSdkDispatcher.Of(engine);
        Screens = new TestAdScreens(engine, settings);
    }

    public GameEngine Engine { get; }

    public DesktopAdSettings Settings { get; }

    public AdSdkDispatcher Dispatcher { get; }

    public TestAdScreens Screens { get; }

    /// <summary>A uniform draw in [0, 1) for fill decisions.</summary>
#pragma warning disable CA5394 // Test ad fill and timing, not security.
    public double Draw() => _random.NextDouble();

    /// <summary>
    /// Reversed settings collapse to the minimum, so 2 and 1 give 2 seconds; 0.4 and 1.6 with a
    /// draw of 0.5 give 1.0.
    /// </summary>
    public double LoadSeconds()
    {
        var min = Math.Max(0, Settings.MinLoadSeconds);
        var max = Math.Max(min, Settings.MaxLoadSeconds);
        return min + (max - min) * _random.NextDouble();
    }
#pragma warning restore CA5394
}
