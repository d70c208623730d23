namespace CityFare.App.Settings;

/// <summary>Everything one start of the game runs with: the settings plus the options of this command line.</summary>
public sealed record LaunchOptions
{
    public required AppSettings Settings { get; init; }

    public string? ScreenshotPath { get; init; }

    public double ScreenshotAfter { get; init; } = 3;

    public double? ExitAfter { get; init; }

    public bool ResetProgress { get; init; }

    /// <summary>Where to write the game's sound as a WAV file, or null for none.</summary>
    public string? RecordAudioPath { get; init; }

    /// <summary>Lets the game drive itself (for demonstrations and soak runs).</summary>
    public bool Autoplay { get; init; }

    /// <summary>Installs the kit inspector and opens it with the first frame.</summary>
    public bool KitInspector { get; init; }
}
