using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.Rendering;

/// <summary>How the 3D view is smoothed: an edge filter over the finished picture, or 4× multisampling (sharper, dearer).</summary>
public enum AntiAliasing
{
    EdgeFilter,
    Multisample,
}

/// <summary>
/// The player's display choices, read by the window host: the frame limit applies at once, the
/// anti-aliasing from the next start (multisampling is chosen when the window opens).
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>The limits on offer, in frames per second; 0 is unlimited.</summary>
    public static IReadOnlyList<int> FrameLimits { get; } = [30, 60, 120, 0];

    public const int DefaultFrameLimit = 60;

    private int _frameLimit = DefaultFrameLimit;

    /// <summary>The display settings of an engine, made on first use.</summary>
    public static DisplaySettings Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrAdd(() => new DisplaySettings());
    }

    /// <summary>Most frames per second the host shows, whether or not the display honours vsync; 0 for no limit. A value not on offer becomes the default.</summary>
    public int FrameLimit
    {
        get => _frameLimit;
        set => _frameLimit = FrameLimits.Contains(value) ? value : DefaultFrameLimit;
    }

    public AntiAliasing AntiAliasing { get; set; } = AntiAliasing.EdgeFilter;
}
