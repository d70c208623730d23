namespace CityFare.Platform.Engine;

/// <summary>
/// A piece of the engine that runs in every fixed physics step (the simulation). The engine knows only this
/// interface; a system adds itself with <see cref="Engine.AddFixedStepSystem"/> when it is first used.
/// </summary>
public interface IFixedStepSystem
{
    /// <summary>Advances by one step of <paramref name="seconds"/>, after the components' physics-step hooks.</summary>
    void Advance(float seconds);

    /// <summary>After the step, outside it (scaled time is no longer the step's): contact reports go out here.</summary>
    void AfterStep();
}
