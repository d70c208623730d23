namespace CityFare.Platform.Audio;

/// <summary>
/// A mono sample buffer that notes are written into. With <see cref="Wraps"/> a note that runs
/// past the end continues at the start, so music loops without a seam.
/// </summary>
internal sealed class SynthTrack
{
    public SynthTrack(float seconds, int sampleRate, bool wraps)
    {
        SampleRate = sampleRate;
        Samples = new float[Math.Max(1, (int)(seconds * sampleRate))];
        Wraps = wraps;
    }

    public int SampleRate { get; }

    public float[] Samples { get; }

    public bool Wraps { get; }

    /// <summary>Frequency of a note: 69 is A4 at 440 Hz, 60 middle C.</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Adds a tone: <paramref name="wave"/> gives the sample at a phase (in cycles) and time into the note.</summary>
    public void Add(float start, float duration, float frequency, float gain, float attack, float release, Func<double, float, float> wave)
    {
        var first = (int)(start * SampleRate);
        var count = (int)((duration + release) * SampleRate);
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var env = t < attack ? t / attack : t < duration ? 1f : MathF.Max(0f, 1f - (t - duration) / release);
            if (env <= 0f)
            {
                continue;
            }
            var value = wave(frequency * (double)t, t) * env * gain;
            Write(first + i, value);
        }
    }

    /// <summary>A struck tone that fades by itself (plucks, bells, bass notes).</summary>
    public void Pluck(float start, float frequency, float gain, float decay, float brightness = 0.35f)
    {
        var count = (int)(decay * 5f * SampleRate);
        var first = (int)(start * SampleRate);
        // Exponentials and the sine run as per-sample recurrences: a few multiplications a sample
        // instead of six transcendental calls, which made the music take a second to synthesize.
        var fade = Decay(decay);
        var fade2 = Decay(decay * 0.4f);
        var fade3 = Decay(decay * 0.25f);
        double env = 1, env2 = brightness, env3 = brightness * 0.4;
        var sine = new Oscillator(frequency, SampleRate);
        for (var i = 0; i < count; i++)
        {
            var onset = MathF.Min(1f, (float)i / SampleRate * 400f);
            var s = sine.Sin;
            var c = sine.Cos;
            // sin 2x = 2 sin x cos x, sin 3x = 3 sin x − 4 sin³ x.
            var v = s + env2 * 2 * s * c + env3 * s * (3 - 4 * s * s);
            Write(first + i, (float)(v * env * onset * gain));
            sine.Step();
            env *= fade;
            env2 *= fade2;
            env3 *= fade3;
        }
    }

    /// <summary>
    /// Adds a tone made of sine partials (frequency ratio to <paramref name="frequency"/> and
    /// amplitude each) with a slow tremolo of <paramref name="tremoloDepth"/> at
    /// <paramref name="tremoloRate"/> radians a second.
    /// </summary>
    public void AddPartials(float start, float duration, float frequency, float gain, float attack, float release, ReadOnlySpan<(float Ratio, float Amplitude)> partials, float tremoloDepth = 0f, float tremoloRate = 0f)
    {
        var first = (int)(start * SampleRate);
        var count = (int)((duration + release) * SampleRate);
        Span<Oscillator> oscillators = stackalloc Oscillator[partials.Length];
        for (var p = 0; p < partials.Length; p++)
        {
            oscillators[p] = new Oscillator(frequency * partials[p].Ratio, SampleRate);
        }
        var tremolo = new Oscillator(tremoloRate / MathF.Tau, SampleRate);
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var env = t < attack ? t / attack : t < duration ? 1f : MathF.Max(0f, 1f - (t - duration) / release);
            var value = 0.0;
            for (var p = 0; p < oscillators.Length; p++)
            {
                value += oscillators[p].Sin * partials[p].Amplitude;
                oscillators[p].Step();
            }
            var level = 1 - tremoloDepth + tremoloDepth * tremolo.Sin;
            tremolo.Step();
            if (env > 0f)
            {
                Write(first + i, (float)(value * level * env * gain));
            }
        }
    }

    /// <summary>A kick drum: a falling sine thump.</summary>
    public void Kick(float start, float gain)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(0.35f * SampleRate);
        double phase = 0;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var f = 45f + 110f * MathF.Exp(-t * 28f);
            phase += f / SampleRate;
            Write(first + i, MathF.Sin((float)(phase * Math.Tau)) * MathF.Exp(-t * 9f) * gain);
        }
    }

    /// <summary>Noise hits: a short bright one for hats, a longer body for snares.</summary>
    public void Noise(float start, float gain, float decay, float tone, int seed)
    {
        var rng = new Random(seed);
        var first = (int)(start * SampleRate);
        var count = (int)(decay * 6f * SampleRate);
        var previous = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var n = (float)(rng.NextDouble() * 2 - 1);
            // Differencing thins out the low end, leaving the hiss of a cymbal.
            var hiss = n - previous;
            previous = n;
            var body = tone > 0 ? MathF.Sin(MathF.Tau * tone * t) * MathF.Exp(-t * 30f) : 0f;
            Write(first + i, (hiss * 0.5f + body) * MathF.Exp(-t / decay) * gain);
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public float[] Normalized(float peak)
    {
        var max = 0f;
        foreach (var s in Samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max > 0f)
        {
            var k = peak / max;
            for (var i = 0; i < Samples.Length; i++)
            {
                Samples[i] *= k;
            }
        }
        return Samples;
    }

    /// <summary>The per-sample factor of an exponential fade with time constant <paramref name="seconds"/>.</summary>
    private double Decay(float seconds) => Math.Exp(-1.0 / (seconds * SampleRate));

    private void Write(int index, float value)
    {
        if (index >= Samples.Length)
        {
            if (!Wraps)
            {
                return;
            }
            index %= Samples.Length;
        }
        Samples[index] += value;
    }

    /// <summary>A sine made by rotating a unit vector a fixed angle each sample, starting at phase 0.</summary>
    private struct Oscillator(double frequency, int sampleRate)
    {
        private readonly double _cosStep = Math.Cos(Math.Tau * frequency / sampleRate);
        private readonly double _sinStep = Math.Sin(Math.Tau * frequency / sampleRate);

        public double Sin { get; private set; }

        public double Cos { get; private set; } = 1;

        public void Step()
        {
            var s = Sin;
            Sin = s * _cosStep + Cos * _sinStep;
            Cos = Cos * _cosStep - s * _sinStep;
        }
    }
}
