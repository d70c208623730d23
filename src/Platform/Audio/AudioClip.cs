namespace CityFare.Platform.Audio;

/// <summary>Sound in memory: interleaved float samples in −1 … 1 at a sample rate, mono or stereo.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        }
        if (sampleRate is < 8000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rate must be 8 000 … 192 000.");
        }
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>The sample of a channel at a frame, the last channel repeating for mono.</summary>
    public float Sample(int frame, int channel) => Samples[frame * Channels + Math.Min(channel, Channels - 1)];

    public override string ToString() => Name;
}
