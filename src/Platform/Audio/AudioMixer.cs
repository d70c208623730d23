using CityFare.Platform.Engine;
using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.Audio;

/// <summary>
/// The sound of one engine: every enabled audio source, the master volume and the global audio
/// pause. A sound device pulls samples with <see cref="Mix"/>; with none attached the sources
/// are moved on by the frame's real time, so clips still end and loops still run.
/// </summary>
public sealed class AudioMixer : IEngineSystem
{
    private readonly List<AudioSource> _sources = [];
    private float _masterVolume = 1f;

    /// <summary>The mixer of an engine, made and added to its frame on first use.</summary>
    public static AudioMixer Of(GameEngine engine)
    {
        var mixer = engine.Services.GetOrAdd(() => new AudioMixer());
        engine.AddSystem(mixer);
        return mixer;
    }

    public FrameStage Stage => FrameStage.Draw;

    /// <summary>Holds every source where it is while true (the game's global audio pause).</summary>
    public bool Paused { get; set; }

    /// <summary>0 … 1, applied to every source.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _masterVolume;
    }

    /// <summary>True while a sound device pulls samples; then frames no longer move the sources on.</summary>
    public bool DeviceAttached { get; set; }

    /// <summary>
    /// Fills interleaved stereo <paramref name="output"/> with the next samples at <paramref name="sampleRate"/>,
    /// moving every playing source on. Silence while paused.
    /// </summary>
    public void Mix(Span<float> output, int sampleRate)
    {
        output.Clear();
        if (Paused)
        {
            return;
        }
        var frames = output.Length / 2;
        for (var i = 0; i < _sources.Count; i++)
        {
            _sources[i].MixInto(output, frames, sampleRate, _masterVolume);
        }
        for (var i = 0; i < output.Length; i++)
        {
            // A soft limit keeps several loud sources from clipping harshly.
            var s = output[i];
            output[i] = s / (1f + MathF.Abs(s) * 0.25f);
        }
    }

    /// <summary>Moves every source on by <paramref name="seconds"/> of real time without producing sound.</summary>
    public void Advance(double seconds)
    {
        if (Paused || seconds <= 0)
        {
            return;
        }
        for (var i = 0; i < _sources.Count; i++)
        {
            _sources[i].Advance(seconds);
        }
    }

    void IEngineSystem.Run(GameEngine engine)
    {
        if (!DeviceAttached)
        {
            Advance(engine.Time.UnscaledDeltaTime);
        }
    }

    internal void Add(AudioSource s)
    {
        if (!_sources.Contains(s))
        {
            _sources.Add(s);
        }
    }

    internal void Remove(AudioSource s) => _sources.Remove(s);
}
