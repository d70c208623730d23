using CityFare.Platform.Audio;
using CityFare.Platform.Diagnostics;
using Raylib_cs;

namespace CityFare.Platform.Desktop.Audio;

/// <summary>
/// Plays the engine's audio mixer through one Raylib audio stream, refilled from the main loop.
/// Without a sound device the game runs silently and the mixer keeps time by itself. With a
/// recording path the mixer's output also goes to a WAV file; without a device it is then pulled
/// at the pace of the real clock, so the file runs in step with the game.
/// </summary>
internal sealed unsafe class RaylibAudioOutput(AudioMixer mixer, PlatformLog log, string? recordPath = null)
{
    private const int SampleRate = 44100;
    private const int BufferFrames = 2048;

    private readonly float[] _buffer = new float[BufferFrames * 2];
    private long _recordingStarted;
    private AudioStream _stream;
    private bool _open;
    private WavRecorder? _recorder;
    private long _recordedFrames;

    public void Start()
    {
        StartRecording();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info(_recorder is null ? "Audio: no sound device available; the game runs silently." : "Audio: no sound device available; the sound is only recorded.");
            AttachClock();
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            log.Info("Audio: the sound device refused the output stream; the game runs silently.");
            Raylib.CloseAudioDevice();
            AttachClock();
            return;
        }
        Raylib.PlayAudioStream(_stream);
        _open = true;
        mixer.DeviceAttached = true;
    }

    /// <summary>Tops up the stream's buffers that have been played, or the recording up to the clock.</summary>
    public void Pump()
    {
        if (_open)
        {
            while (Raylib.IsAudioStreamProcessed(_stream))
            {
                mixer.Mix(_buffer, SampleRate);
                _recorder?.Write(_buffer);
                fixed (float* p = _buffer)
                {
                    Raylib.UpdateAudioStream(_stream, p, BufferFrames);
                }
            }
            return;
        }
        if (_recorder is null)
        {
            return;
        }
        var due = (long)(TimeProvider.System.GetElapsedTime(_recordingStarted).TotalSeconds * SampleRate) - _recordedFrames;
        while (due > 0)
        {
            var frames = (int)Math.Min(due, BufferFrames);
            var part = _buffer.AsSpan(0, frames * 2);
            mixer.Mix(part, SampleRate);
            _recorder.Write(part);
            _recordedFrames += frames;
            due -= frames;
        }
    }

    public void Stop()
    {
        if (_recorder is { } recorder)
        {
            _recorder = null;
            mixer.DeviceAttached = _open;
            recorder.Dispose();
            log.Info($"Audio: recorded {recorder.Frames / (double)SampleRate:0.0} s, peak {PeakDb(recorder.Peak)}, to {recordPath}.");
        }
        if (!_open)
        {
            return;
        }
        _open = false;
        mixer.DeviceAttached = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }

    private void StartRecording()
    {
        if (recordPath is null)
        {
            return;
        }
        try
        {
            _recorder = WavRecorder.Create(recordPath, SampleRate, 2);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Audio: cannot record to {recordPath} ({ex.Message}); the game runs without recording.");
        }
    }

    /// <summary>Without a device the recording takes the device's place and pulls the mixer by the clock.</summary>
    private void AttachClock()
    {
        if (_recorder is null)
        {
            return;
        }
        mixer.DeviceAttached = true;
        _recordingStarted = TimeProvider.System.GetTimestamp();
    }

    private static string PeakDb(float peak) => peak <= 0f ? "silent" : $"{20 * Math.Log10(peak):0.0} dBFS";
}
