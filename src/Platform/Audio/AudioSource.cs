using CityFare.Platform.Engine;

namespace CityFare.Platform.Audio;

/// <summary>
/// Plays a clip: <see cref="Play"/> starts it from the beginning, <see cref="Pause"/> holds it,
/// <see cref="UnPause"/> continues, <see cref="Stop"/> ends it and rewinds. One-shot effects play
/// on top of the clip without replacing it. Sound runs on real time (a time scale of 0 does
/// not stop it); the global audio pause holds every source. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly AudioVoice _main = new();
    private readonly List<AudioVoice> _oneShots = [];
    private AudioMixer? _mixer;
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip
    {
        get => _main.Clip;
        set
        {
            if (_main.Clip == value)
            {
                return;
            }
            // A new clip stops the old one, as a changed record on a player would.
            Stop();
            _main.Clip = value;
        }
    }

    public bool Loop
    {
        get => _main.Loop;
        set => _main.Loop = value;
    }

    /// <summary>0 … 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Playback speed, 0.1 … 3 (also shifts the tone).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 3f) : _pitch;
    }

    public bool Mute { get; set; }

    /// <summary>
    /// A sound of the game's world (an engine): silent and held where it is while the game's
    /// scaled time stands still (a time scale of 0, or a hold such as a full-screen ad), and
    /// going on when the game runs again.
    /// </summary>
    public bool FollowsGameTime { get; set; }

    /// <summary>True while <see cref="FollowsGameTime"/> holds this source because the game stands still.</summary>
    public bool HeldByGameTime => FollowsGameTime && (Engine.Time.TimeScale <= 0f || Engine.Time.IsHeld);

    /// <summary>Starts <see cref="Clip"/> when the source is first enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>True while the clip plays or is paused mid-way; false once stopped or run out.</summary>
    public bool IsPlaying => _main.Active && !IsPaused;

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time => _main.Clip is null ? 0f : (float)(_main.Cursor / _main.Clip.SampleRate);

    /// <summary>One-shot effects still sounding.</summary>
    public int OneShotCount
    {
        get
        {
            var n = 0;
            foreach (var v in _oneShots)
            {
                if (v.Active)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Plays <see cref="Clip"/> from its beginning (restarting it when it already plays).</summary>
    public void Play()
    {
        IsPaused = false;
        if (_main.Clip is null)
        {
            _main.Active = false;
            return;
        }
        _main.Cursor = 0;
        _main.Active = true;
    }

    /// <summary>Holds the clip where it is; a stopped source stays stopped.</summary>
    public void Pause()
    {
        if (_main.Active)
        {
            IsPaused = true;
        }
    }

    /// <summary>Continues a paused clip from where it was held.</summary>
    public void UnPause() => IsPaused = false;

    /// <summary>Ends the clip and every one-shot, and rewinds.</summary>
    public void Stop()
    {
        _main.Active = false;
        _main.Cursor = 0;
        IsPaused = false;
        foreach (var v in _oneShots)
        {
            v.Active = false;
        }
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever the source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            return;
        }
        AudioVoice? voice = null;
        foreach (var v in _oneShots)
        {
            if (!v.Active)
            {
                voice = v;
                break;
            }
        }
        if (voice is null)
        {
            voice = new AudioVoice();
            _oneShots.Add(voice);
        }
        voice.Clip = clip;
        voice.Cursor = 0;
        voice.Loop = false;
        voice.VolumeScale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 1f;
        voice.Active = true;
    }

    /// <summary>The loudness this source plays at, before the master volume.</summary>
    internal float EffectiveVolume => Mute ? 0f : _volume;

    /// <summary>Moves every voice of this source on by <paramref name="seconds"/> of real time.</summary>
    internal void Advance(double seconds)
    {
        if (HeldByGameTime)
        {
            return;
        }
        if (!IsPaused)
        {
            AdvanceVoice(_main, seconds);
        }
        foreach (var v in _oneShots)
        {
            AdvanceVoice(v, seconds);
        }
    }

    /// <summary>Adds this source's sound for <paramref name="frames"/> output frames into interleaved stereo <paramref name="output"/>.</summary>
    internal void MixInto(Span<float> output, int frames, int outputRate, float gain)
    {
        if (HeldByGameTime)
        {
            return;
        }
        gain *= EffectiveVolume;
        if (!IsPaused)
        {
            MixVoice(_main, output, frames, outputRate, gain);
        }
        foreach (var v in _oneShots)
        {
            MixVoice(v, output, frames, outputRate, gain * v.VolumeScale);
        }
    }

    protected internal override void OnEnabled()
    {
        _mixer = AudioMixer.Of(Engine);
        _mixer.Add(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisabled()
    {
        Stop();
        _mixer?.Remove(this);
        _mixer = null;
    }

    private void AdvanceVoice(AudioVoice v, double seconds)
    {
        if (v.Active && v.Clip is not null)
        {
            v.Advance(seconds * v.Clip.SampleRate * _pitch);
        }
    }

    private void MixVoice(AudioVoice v, Span<float> output, int frames, int outputRate, float gain)
    {
        var clip = v.Clip;
        if (!v.Active || clip is null || clip.Frames == 0)
        {
            return;
        }
        var step = (double)clip.SampleRate / outputRate * _pitch;
        var length = clip.Frames;
        for (var f = 0; f < frames && v.Active; f++)
        {
            var pos = v.Cursor;
            var i0 = (int)pos;
            var frac = (float)(pos - i0);
            var i1 = i0 + 1 < length ? i0 + 1 : (v.Loop ? 0 : i0);
            if (gain > 0f)
            {
                for (var ch = 0; ch < 2; ch++)
                {
                    var a = clip.Sample(i0, ch);
                    var b = clip.Sample(i1, ch);
                    output[f * 2 + ch] += (a + (b - a) * frac) * gain;
                }
            }
            v.Advance(step);
        }
    }
}
