namespace CityFare.Platform.Desktop.Hosting;

/// <summary>How the desktop window starts and, for unattended runs, when it takes a screenshot and quits.</summary>
public sealed record DesktopOptions
{
    public string Title { get; init; } = "CityFare";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>Seconds each frame advances the game by, whatever the clock says, or null for real time (benchmarks replaying the same views).</summary>
    public double? FixedFrameSeconds { get; init; }

    /// <summary>Where to write a PNG of the window, or null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Seconds after the first frame when the screenshot is taken.</summary>
    public double ScreenshotAfter { get; init; } = 3;

    /// <summary>Seconds after the first frame when the game quits by itself, or null to run until closed.</summary>
    public double? ExitAfter { get; init; }

    /// <summary>Where to write the mixer's output as a WAV file, or null for none.</summary>
    public string? RecordAudioPath { get; init; }
}
