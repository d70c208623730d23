namespace CityFare.Game.Level;

/// <summary>The states of one attempt at a level.</summary>
public enum LevelPhase
{
    /// <summary>The objective dialog is shown; the level waits to be started.</summary>
    Objective,
    Running,
    Failing,
    Failed,
    Completing,
    Completed,
}
