using CityFare.Platform.Engine;

namespace CityFare.Platform.Animation;

/// <summary>
/// Plays named clips on its object and the objects below it. <see cref="Play(string)"/> always
/// starts the clip from its beginning, also when it is already playing. Clips run on scaled
/// time unless <see cref="UseUnscaledTime"/> is set; the pose is applied after routines resume.
/// </summary>
public sealed class Animation : Component
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly ClipPlayback _playback = new();

    /// <summary>The clip <see cref="Play()"/> plays, and that plays on enabling with <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; }

    public float Speed { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; }

    public bool IsPlaying => _playback.Playing;

    /// <summary>Name of the clip playing or played last.</summary>
    public string? CurrentClipName => _playback.Clip?.Name;

    /// <summary>Seconds since the current clip started (before wrapping).</summary>
    public float Time => _playback.Elapsed;

    public IReadOnlyCollection<AnimationClip> Clips => _clips.Values;

    /// <summary>Adds or replaces a clip under its name; the first clip added becomes the default.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = clip;
        Clip ??= clip;
    }

    /// <summary>Starts the named clip from its beginning; false (and a log line) when there is no such clip.</summary>
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            Engine.Log.Error($"Animation on '{SceneObject.Name}' has no clip '{name}'.");
            return false;
        }
        return Start(clip);
    }

    /// <summary>Starts the default clip from its beginning.</summary>
    public bool Play() => Clip is not null && Start(Clip);

    public bool IsPlayingClip(string name) => _playback.Playing && _playback.Clip?.Name == name;

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop() => _playback.Stop();

    internal void Step(EngineTime time) =>
        _playback.Step((UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime) * Speed);

    protected internal override void OnEnabled()
    {
        AnimationSystem.Of(Engine).Add(this);
        if (PlayAutomatically)
        {
            Play();
        }
    }

    protected internal override void OnDisabled()
    {
        _playback.Stop();
        AnimationSystem.Of(Engine).Remove(this);
    }

    private bool Start(AnimationClip clip)
    {
        _playback.Start(clip, SceneObject);
        return true;
    }
}
