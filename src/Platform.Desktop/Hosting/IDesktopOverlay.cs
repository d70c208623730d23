using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.Desktop.Hosting;

/// <summary>Something drawn over the 3D scene each frame, such as the UI.</summary>
public interface IDesktopOverlay
{
    void Load();

    void Draw(GameEngine engine, int windowWidth, int windowHeight);

    void Unload();
}
