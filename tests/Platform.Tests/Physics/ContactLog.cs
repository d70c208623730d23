using CityFare.Platform.Engine;

namespace CityFare.Platform.Tests.Physics;

/// <summary>One hook call seen by a <see cref="ContactProbe"/>, with the step it came in.</summary>
internal readonly record struct ContactEntry(string Listener, string Kind, string Other, string OtherTag, int Step, float X);

/// <summary>A journal shared by probes: contact hooks with the step count and an x position at that moment.</summary>
internal sealed class ContactLog
{
    public List<ContactEntry> Entries { get; } = [];

    /// <summary>Physics-step and frame hooks, interleaved with contacts, to check the frame order.</summary>
    public List<string> Sequence { get; } = [];

    public int Steps { get; set; }

    /// <summary>The position reported with each entry (the moving object's x).</summary>
    public Func<float> Position { get; set; } = () => 0f;

    public IEnumerable<ContactEntry> Of(string listener, string kind) => Entries.Where(e => e.Listener == listener && e.Kind == kind);

    public int Count(string listener, string kind) => Of(listener, kind).Count();
}

/// <summary>Writes every contact hook of its object into a <see cref="ContactLog"/>.</summary>
internal sealed class ContactProbe : Component
{
    public ContactLog Log { get; set; } = new();

    /// <summary>The probe that also counts physics steps and frames (one per scene).</summary>
    public bool Clock { get; set; }

    protected internal override void OnPhysicsStep()
    {
        if (Clock)
        {
            Log.Steps++;
            Log.Sequence.Add("step");
        }
    }

    protected internal override void OnFrame()
    {
        if (Clock)
        {
            Log.Sequence.Add("frame");
        }
    }

    protected internal override void OnTriggerStart(SceneObject other) => Note("start", other);

    protected internal override void OnTriggerContinue(SceneObject other) => Note("continue", other);

    protected internal override void OnTriggerEnd(SceneObject other) => Note("end", other);

    protected internal override void OnCollisionStart(SceneObject other) => Note("hit", other);

    protected internal override void OnCollisionEnd(SceneObject other) => Note("part", other);

    private void Note(string kind, SceneObject other)
    {
        Log.Entries.Add(new ContactEntry(Name, kind, other.Name, other.Tag, Log.Steps, Log.Position()));
        Log.Sequence.Add($"{Name}:{kind}");
    }
}
