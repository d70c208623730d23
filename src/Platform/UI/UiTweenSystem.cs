/*
 * Keeps one engine's tweens in a list that Run advances by index. Cancelling only marks a tween
 * done; it stays listed until the sweep that ends Run.
 */
using CityFare.Platform.Engine;
using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.UI;

/// <summary>Advances the running tweens of one engine after the frame hooks.</summary>
internal sealed class UiTweenSystem : IEngineSystem
{
    private readonly List<UiTween> _running = [];

    public FrameStage Stage => FrameStage.AfterFrameHooks;

    public static UiTweenSystem Of(GameEngine engine) => engine.Services.Get<UiTweenSystem>() ?? Install(engine);

    private static UiTweenSystem Install(GameEngine engine)
    {
        var tweens = new UiTweenSystem();
        engine.Services.Set(tweens);
        engine.AddSystem(tweens);
        return tweens;
    }

    public void Add(UiTween tween) => _running.Add(tween);

    public void CancelAll(SceneObject target)
    {
        // Removes nothing, so a completion callback can replace a move while Run is still looping.
        foreach (var t in _running)
        {
            if (t.Target == target)
            {
                t.Cancel();
            }
        }
    }

    public bool IsMoving(SceneObject target)
    {
        foreach (var t in _running)
        {
            // A cancelled tween may still be listed, so a matching target alone does not prove
            // motion.
            if (t.Target == target && !t.IsDone)
            {
                return true;
            }
        }
        return false;
    }

    public void Run(GameEngine engine)
    {
        // Completion callbacks may start new tweens; those are appended and kept.
        for (var i = 0; i < _running.Count; i++)
        {
            // A tween appended by a callback is reached in this same pass, but Advance leaves it
            // unmoved on its starting frame.
            _running[i].Advance(engine.Time);
        }
        _running.RemoveAll(static t => t.IsDone);
    }
}
