using CityFare.Platform.Audio;
using CityFare.Platform.Diagnostics;
using Raylib_cs;

namespace CityFare.Platform.Desktop.Audio;

/// <summary>
/// Plays the engine's audio mixer through one Raylib audio stream, refilled from the main loop.
/// Without a sound device the game runs silently and the mixer keeps time by itself.
/// </summary>
internal sealed unsafe class RaylibAudioOutput(AudioMixer mixer, PlatformLog log)
{
    private const int SampleRate = 44100;
    private const int BufferFrames = 2048;

    private readonly float[] _buffer = new float[BufferFrames * 2];
    private AudioStream _stream;
    private bool _open;

    public void Start()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("Audio: no sound device available; the game runs silently.");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            log.Info("Audio: the sound device refused the output stream; the game runs silently.");
            Raylib.CloseAudioDevice();
            return;
        }
        Raylib.PlayAudioStream(_stream);
        _open = true;
        mixer.DeviceAttached = true;
    }

    /// <summary>Tops up the stream's buffers that have been played.</summary>
    public void Pump()
    {
        if (!_open)
        {
            return;
        }
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            mixer.Mix(_buffer, SampleRate);
            fixed (float* p = _buffer)
            {
                Raylib.UpdateAudioStream(_stream, p, BufferFrames);
            }
        }
    }

    public void Stop()
    {
        if (!_open)
        {
            return;
        }
        _open = false;
        mixer.DeviceAttached = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
