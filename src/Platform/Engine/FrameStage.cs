namespace CityFare.Platform.Engine;

/// <summary>Points of the frame where engine systems (UI, tweens, animation, drawing) run.</summary>
public enum FrameStage
{
    /// <summary>After input is read: UI events are dispatched.</summary>
    Input,

    /// <summary>After the frame hooks, before routines resume.</summary>
    AfterFrameHooks,

    /// <summary>After routines resume, before late-frame hooks (animation and its IK pass).</summary>
    AfterRoutines,

    /// <summary>After late-frame hooks: drawing.</summary>
    Draw,
}

/// <summary>A piece of the engine that runs at a stage of every frame.</summary>
public interface IEngineSystem
{
    FrameStage Stage { get; }

    void Run(Engine engine);
}
