using CityFare.Platform.Desktop.Hosting;
using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Render.Bench;

/// <summary>Saves what the window shows at the frames of <see cref="Shots"/>, over everything else drawn.</summary>
internal sealed class ShotOverlay(string folder, string mode) : IDesktopOverlay
{
    private int _frame;

    public void Load()
    {
    }

    public void Draw(GameEngine engine, int windowWidth, int windowHeight) => Shots.SaveAt(folder, mode, ++_frame);

    public void Unload()
    {
    }
}
