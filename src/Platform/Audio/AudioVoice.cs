namespace CityFare.Platform.Audio;

/// <summary>A clip being played: where it is, how loud and how fast. One per playing sound.</summary>
internal sealed class AudioVoice
{
    public AudioClip? Clip { get; set; }

    /// <summary>Position in sample frames of the clip (fractional with pitch).</summary>
    public double Cursor { get; set; }

    public bool Loop { get; set; }

    public float VolumeScale { get; set; } = 1f;

    public bool Active { get; set; }

    /// <summary>Moves the cursor on by <paramref name="frames"/> clip frames; a voice that runs out without looping stops.</summary>
    public void Advance(double frames)
    {
        if (!Active || Clip is null)
        {
            return;
        }
        Cursor += frames;
        var length = Clip.Frames;
        if (Cursor < length)
        {
            return;
        }
        if (Loop && length > 0)
        {
            Cursor %= length;
        }
        else
        {
            Active = false;
            Cursor = 0;
        }
    }
}
