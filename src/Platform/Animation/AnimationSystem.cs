using CityFare.Platform.Engine;
using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.Animation;

/// <summary>
/// Poses every enabled animation and then every animator once a frame, after routines resume
/// and before late-frame hooks (so a camera following a figure sees its final pose).
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly List<Animation> _animations = [];
    private readonly List<Animator> _animators = [];

    /// <summary>The animation system of an engine, made and added to its frame on first use.</summary>
    public static AnimationSystem Of(GameEngine engine)
    {
        var system = engine.Services.GetOrAdd(() => new AnimationSystem());
        engine.AddSystem(system);
        return system;
    }

    public FrameStage Stage => FrameStage.AfterRoutines;

    public void Run(GameEngine engine)
    {
        // Index loops: a curve or IK hook may enable or disable components while this runs.
        for (var i = 0; i < _animations.Count; i++)
        {
            _animations[i].Step(engine.Time);
        }
        for (var i = 0; i < _animators.Count; i++)
        {
            _animators[i].Step(engine.Time);
        }
    }

    internal void Add(Animation a)
    {
        if (!_animations.Contains(a))
        {
            _animations.Add(a);
        }
    }

    internal void Remove(Animation a) => _animations.Remove(a);

    internal void Add(Animator a)
    {
        if (IndexOf(a) < 0)
        {
            _animators.Add(a);
        }
    }

    internal void Remove(Animator a)
    {
        var index = IndexOf(a);
        if (index >= 0)
        {
            _animators.RemoveAt(index);
        }
    }

    // By reference: the list's own search makes the type's equality comparer at its first use, mid-level.
    private int IndexOf(Animator a)
    {
        for (var i = 0; i < _animators.Count; i++)
        {
            if (ReferenceEquals(_animators[i], a))
            {
                return i;
            }
        }
        return -1;
    }
}
