/*
 * Forwards each overlay step to one shared renderer, so what Prepare builds on the worker thread
 * belongs to the same object that Load, Draw and finally Unload use on the window's thread.
 */
using CityFare.Platform.Desktop.UI;
using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.Desktop.Hosting;

/// <summary>The UI canvases, drawn over the 3D view.</summary>
public sealed class UiOverlay : IDesktopOverlay
{
    private readonly DesktopUiRenderer _renderer = new();

    public void Load() => _renderer.Load();

    public void Prepare(GameEngine engine, int windowWidth, int windowHeight) => _renderer.Prepare(engine, windowWidth, windowHeight);

    public void Draw(GameEngine engine, int windowWidth, int windowHeight) => _renderer.Draw(engine, windowWidth, windowHeight);

    public void Unload() => _renderer.Unload();
}
