using CityFare.Platform.Engine;

namespace CityFare.Game.Scenes;

/// <summary>
/// Starts work that needs no engine on a pool thread once its scene is on screen, so the next
/// scene finds it done: after the first frame, so it does not compete with the window's start.
/// </summary>
internal sealed class PreloadAfterFirstFrame : Component
{
    public Action? Work { get; set; }

    protected override void OnFirstFrame()
    {
        if (Work is { } work)
        {
            Work = null;
            _ = Task.Run(work);
        }
    }
}
