namespace CityFare.Platform.Audio;

/// <summary>
/// The game's music and effects, made in code: two music loops, a click, a horn, the
/// level-complete and level-failed jingles, the pick-up, fare, time-bonus, crash and knock effects and
/// a loopable engine hum (pitch it with the revs).
/// Each call makes a new clip; keep the ones you use.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = 32000;

    // Chords as MIDI roots with minor/major third: I – vi – IV – V in C.
    private static readonly (int Root, bool Minor)[] MenuChords = [(60, false), (57, true), (53, false), (55, false)];

    // i – VI – III – VII in A minor, a driving loop for the city.
    private static readonly (int Root, bool Minor)[] LevelChords = [(57, true), (53, false), (60, false), (55, false)];

    /// <summary>A relaxed 8-bar loop at 100 beats per minute: pad, bass, arpeggio and soft drums.</summary>
    public static AudioClip MenuMusic()
    {
        const float beat = 60f / 100f;
        var track = new SynthTrack(beat * 32, SampleRate, wraps: true);
        for (var bar = 0; bar < 8; bar++)
        {
            var (root, minor) = MenuChords[bar % 4];
            var t0 = bar * 4 * beat;
            Pad(track, t0, beat * 4, root, minor, 0.10f);
            track.Pluck(t0, SynthTrack.Note(root - 24), 0.32f, 0.5f, 0.2f);
            track.Pluck(t0 + beat * 2.5f, SynthTrack.Note(root - 24), 0.22f, 0.35f, 0.2f);
            int[] arp = [0, minor ? 3 : 4, 7, 12, 7, minor ? 3 : 4, 0, 7];
            for (var i = 0; i < 8; i++)
            {
                track.Pluck(t0 + i * beat * 0.5f, SynthTrack.Note(root + 12 + arp[i]), 0.11f, 0.28f);
            }
            for (var b = 0; b < 4; b++)
            {
                if (b % 2 == 0)
                {
                    track.Kick(t0 + b * beat, 0.35f);
                }
                track.Noise(t0 + b * beat + beat * 0.5f, 0.05f, 0.03f, 0f, bar * 8 + b);
            }
        }
        return new AudioClip("Menu music", track.Normalized(0.7f), SampleRate);
    }

    /// <summary>An energetic 8-bar loop at 124 beats per minute with kick, snare and a running bass.</summary>
    public static AudioClip LevelMusic()
    {
        const float beat = 60f / 124f;
        var track = new SynthTrack(beat * 32, SampleRate, wraps: true);
        for (var bar = 0; bar < 8; bar++)
        {
            var (root, minor) = LevelChords[bar % 4];
            var t0 = bar * 4 * beat;
            Pad(track, t0, beat * 4, root, minor, 0.07f);
            for (var e = 0; e < 8; e++)
            {
                var octave = e % 2 == 1 ? 12 : 0;
                track.Pluck(t0 + e * beat * 0.5f, SynthTrack.Note(root - 24 + octave), 0.26f, 0.18f, 0.5f);
            }
            int[] riff = [0, 7, 12, minor ? 15 : 16, 12, 7, minor ? 3 : 4, 7];
            for (var s = 0; s < 8; s++)
            {
                track.Pluck(t0 + s * beat * 0.5f + beat * 0.25f, SynthTrack.Note(root + 12 + riff[s]), 0.07f, 0.15f, 0.6f);
            }
            for (var b = 0; b < 4; b++)
            {
                track.Kick(t0 + b * beat, 0.45f);
                if (b % 2 == 1)
                {
                    track.Noise(t0 + b * beat, 0.22f, 0.09f, 190f, 1000 + bar * 4 + b);
                }
                track.Noise(t0 + b * beat + beat * 0.5f, 0.06f, 0.025f, 0f, 2000 + bar * 4 + b);
            }
        }
        return new AudioClip("Level music", track.Normalized(0.7f), SampleRate);
    }

    /// <summary>A short soft tick for buttons.</summary>
    public static AudioClip Click()
    {
        var track = new SynthTrack(0.08f, SampleRate, wraps: false);
        track.Pluck(0f, 1650f, 0.6f, 0.012f, 0.2f);
        track.Pluck(0f, 820f, 0.35f, 0.02f, 0.1f);
        return new AudioClip("Click", track.Normalized(0.6f), SampleRate);
    }

    /// <summary>A two-tone car horn, half a second.</summary>
    public static AudioClip Horn()
    {
        var track = new SynthTrack(0.62f, SampleRate, wraps: false);
        foreach (var f in new[] { 392f, 494f })
        {
            track.Add(0f, 0.5f, f, 0.3f, 0.012f, 0.08f, (phase, _) => Reedy(phase));
        }
        return new AudioClip("Horn", track.Normalized(0.75f), SampleRate);
    }

    /// <summary>A bright rising arpeggio with a final chord.</summary>
    public static AudioClip LevelComplete()
    {
        var track = new SynthTrack(2.8f, SampleRate, wraps: false);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            track.Pluck(i * 0.11f, SynthTrack.Note(notes[i]), 0.3f, 0.35f, 0.5f);
        }
        foreach (var n in new[] { 72, 76, 79, 84, 88 })
        {
            track.Pluck(0.48f, SynthTrack.Note(n), 0.18f, 0.45f, 0.6f);
        }
        Pad(track, 0.48f, 0.8f, 72, false, 0.12f);
        return new AudioClip("Level complete", track.Normalized(0.75f), SampleRate);
    }

    /// <summary>A falling "wah-wah" of four notes.</summary>
    public static AudioClip LevelFail()
    {
        var track = new SynthTrack(1.8f, SampleRate, wraps: false);
        int[] notes = [67, 66, 65, 64];
        for (var i = 0; i < notes.Length; i++)
        {
            var length = i == notes.Length - 1 ? 0.7f : 0.26f;
            var f = SynthTrack.Note(notes[i] - 12);
            track.Add(i * 0.3f, length, f, 0.3f, 0.03f, 0.12f, (phase, t) => Reedy(phase + 0.004 * Math.Sin(t * 34)) * (0.6f + 0.4f * MathF.Min(1f, t * 6f)));
        }
        return new AudioClip("Level fail", track.Normalized(0.7f), SampleRate);
    }

    /// <summary>A friendly two-note chime as a passenger gets in.</summary>
    public static AudioClip PickUp()
    {
        var track = new SynthTrack(0.9f, SampleRate, wraps: false);
        track.Pluck(0f, SynthTrack.Note(76), 0.35f, 0.12f, 0.3f);
        track.Pluck(0.12f, SynthTrack.Note(81), 0.4f, 0.18f, 0.3f);
        return new AudioClip("Pick-up", track.Normalized(0.6f), SampleRate);
    }

    /// <summary>A cash register's "ka-ching": a short rattle, then a bright bell with its overtones.</summary>
    public static AudioClip Fare()
    {
        var track = new SynthTrack(1.1f, SampleRate, wraps: false);
        track.Noise(0f, 0.25f, 0.015f, 0f, 11);
        track.Noise(0.05f, 0.2f, 0.012f, 0f, 12);
        foreach (var (ratio, gain) in new[] { (1f, 0.4f), (2.76f, 0.18f), (5.4f, 0.08f) })
        {
            track.Pluck(0.09f, SynthTrack.Note(88) * ratio, gain, 0.22f, 0.2f);
        }
        track.Pluck(0.09f, SynthTrack.Note(84), 0.22f, 0.16f, 0.3f);
        return new AudioClip("Fare", track.Normalized(0.65f), SampleRate);
    }

    /// <summary>A quick rising sparkle of four notes for extra time.</summary>
    public static AudioClip TimeBonus()
    {
        var track = new SynthTrack(0.8f, SampleRate, wraps: false);
        int[] notes = [79, 83, 86, 91];
        for (var i = 0; i < notes.Length; i++)
        {
            track.Pluck(i * 0.055f, SynthTrack.Note(notes[i]), 0.3f, 0.1f, 0.5f);
        }
        return new AudioClip("Time bonus", track.Normalized(0.6f), SampleRate);
    }

    /// <summary>A crash: a low thump under a burst of crunching noise and a metallic ring.</summary>
    public static AudioClip Crash()
    {
        var track = new SynthTrack(1.2f, SampleRate, wraps: false);
        track.Kick(0f, 0.9f);
        track.Noise(0f, 0.8f, 0.09f, 70f, 21);
        track.Noise(0.04f, 0.45f, 0.05f, 0f, 22);
        track.Noise(0.11f, 0.3f, 0.04f, 0f, 23);
        track.Pluck(0.02f, 1180f, 0.12f, 0.25f, 0.6f);
        track.Pluck(0.02f, 1710f, 0.08f, 0.2f, 0.6f);
        return new AudioClip("Crash", track.Normalized(0.8f), SampleRate);
    }

    /// <summary>Street furniture knocked over: a dull knock, a short scrape and a hollow metal clang that dies away.</summary>
    public static AudioClip Knock()
    {
        var track = new SynthTrack(0.7f, SampleRate, wraps: false);
        track.Kick(0f, 0.45f);
        track.Noise(0f, 0.16f, 0.04f, 140f, 31);
        track.Noise(0.03f, 0.3f, 0.025f, 0f, 32);
        foreach (var (f, gain) in new[] { (523f, 0.2f), (1247f, 0.11f), (1968f, 0.06f) })
        {
            track.Pluck(0.01f, f, gain, 0.32f, 0.5f);
        }
        return new AudioClip("Knock", track.Normalized(0.7f), SampleRate);
    }

    /// <summary>One second of engine hum at idle that loops without a seam; raise the source's pitch with the revs.</summary>
    public static AudioClip EngineLoop()
    {
        const int firing = 45;
        var samples = new float[SampleRate];
        var rng = new Random(7);
        var grit = new float[SampleRate / firing];
        for (var i = 0; i < grit.Length; i++)
        {
            grit[i] = (float)(rng.NextDouble() * 2 - 1);
        }
        for (var i = 0; i < samples.Length; i++)
        {
            // Whole cycles in the second and the same grit every cycle keep the loop seamless.
            var phase = (double)firing * i / SampleRate;
            var p = (float)(phase - Math.Floor(phase));
            var pulse = MathF.Exp(-p * 7f);
            var tone = MathF.Sin(MathF.Tau * p) * 0.6f + MathF.Sin(MathF.Tau * 2 * p) * 0.3f + MathF.Sin(MathF.Tau * 0.5f * (float)phase) * 0.25f;
            samples[i] = (tone * 0.6f + pulse * 0.5f + grit[i % grit.Length] * 0.12f * pulse) * 0.5f;
        }
        return new AudioClip("Engine", samples, SampleRate);
    }

    private static void Pad(SynthTrack track, float start, float duration, int root, bool minor, float gain)
    {
        // Slightly detuned upper partials and a slow swell keep the chord alive.
        ReadOnlySpan<(float, float)> partials = [(1f, 1f), (2.006f, 0.5f), (2.991f, 0.2f)];
        foreach (var interval in new[] { 0, minor ? 3 : 4, 7 })
        {
            track.AddPartials(start, duration, SynthTrack.Note(root + interval), gain, 0.25f, 0.6f, partials, tremoloDepth: 0.15f, tremoloRate: 3f);
        }
    }

    /// <summary>A reed-like wave: odd harmonics falling off, rounder than a square.</summary>
    private static float Reedy(double phase)
    {
        var p = (float)(phase % 1.0) * MathF.Tau;
        return MathF.Sin(p) + 0.45f * MathF.Sin(3 * p) + 0.25f * MathF.Sin(5 * p) + 0.12f * MathF.Sin(7 * p) + 0.3f * MathF.Sin(2 * p);
    }
}
