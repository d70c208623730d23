namespace CityFare.Platform.Engine;

/// <summary>What the engine needs from the program around it: filled by the desktop and headless hosts.</summary>
public interface IAppHost
{
    /// <summary>The app identifier (package name form, e.g. "com.cityfare.taxi").</summary>
    string AppIdentifier { get; }

    /// <summary>Opens a URL outside the game; returns false when the URL was refused.</summary>
    bool OpenUrl(string url);

    /// <summary>Asks the program to quit after the current frame.</summary>
    void Quit();
}
