/*
 * Counts Draw calls and, on the listed ones, reads the window back and writes it as a PNG into the
 * folder made by Load.
 */
using CityFare.Platform.Desktop.Hosting;
using Raylib_cs;
using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Render.Bench;

/// <summary>Saves what the window shows at given frames, over everything else drawn, as PREFIX + "frame-N.png".</summary>
internal sealed class ShotOverlay(string folder, string prefix, IReadOnlyList<int> frames) : IDesktopOverlay
{
    private int _frame;

    public void Load() => Directory.CreateDirectory(folder);

    public void Draw(GameEngine engine, int windowWidth, int windowHeight)
    {
        // Counted before the test, so the first call is frame 1.
        _frame++;
        if (!frames.Contains(_frame))
        {
            return;
        }
        // Flushes raylib's pending batch, or its draws would be missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.Combine(folder, $"{prefix}frame-{_frame}.png"));
        Raylib.UnloadImage(image);
    }

    public void Unload()
    {
    }
}
