/*
 * Turns hook calls into "label:hook" strings that tests compare as a sequence, and can start a
 * routine whenever it is enabled.
 */
using System.Collections;
using CityFare.Platform.Engine;

namespace CityFare.Platform.Tests.Engine;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "";

    /// <summary>
    /// A factory and not an enumerator, because an enabling after the first needs a fresh routine
    /// from the beginning.
    /// </summary>
    public Func<IEnumerator>? RoutineOnEnable { get; set; }

    private void Note(string what) => Journal.Add($"{Label}:{what}");

    protected internal override void OnCreated() => Note("created");

    protected internal override void OnEnabled()
    {
        // Noted before the routine starts, so "enabled" precedes whatever the routine's first step
        // writes.
        Note("enabled");
        if (RoutineOnEnable is not null)
        {
            StartRoutine(RoutineOnEnable());
        }
    }

    protected internal override void OnFirstFrame() => Note("first");

    protected internal override void OnPhysicsStep() => Note("step");

    protected internal override void OnFrame() => Note("frame");

    protected internal override void OnLateFrame() => Note("late");

    protected internal override void OnDisabled() => Note("disabled");

    protected internal override void OnDestroyed() => Note("destroyed");

    protected internal override void OnAppPaused() => Note("paused");

    protected internal override void OnAppQuitting() => Note("quitting");
}
