using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.Desktop.Hosting;

/// <summary>Something drawn over the 3D scene each frame, such as the UI.</summary>
public interface IDesktopOverlay
{
    void Load();

    /// <summary>Work before the first frame that needs no window, run on a worker while the window opens (before <see cref="Load"/>).</summary>
    void Prepare(GameEngine engine, int windowWidth, int windowHeight)
    {
    }

    void Draw(GameEngine engine, int windowWidth, int windowHeight);

    void Unload();
}
