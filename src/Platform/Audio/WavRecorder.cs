/*
 * Streams float samples out as 16-bit PCM, so a recording of any length needs only one small
 * buffer in memory. The constructor writes a header with a data size of zero, which reserves the
 * space in front of the samples. Each Write converts and appends samples and adds to the byte
 * count, and Dispose goes back to rewrite the header from that count. Until Dispose runs, the
 * header still declares no data.
 */
using System.Buffers.Binary;

namespace CityFare.Platform.Audio;

/// <summary>
/// Writes interleaved float samples as a 16-bit PCM WAV file; the header's sizes are filled in
/// when the recorder is disposed.
/// </summary>
public sealed class WavRecorder : IDisposable
{
    public const int HeaderBytes = 44;

    private const int BytesPerSample = 2;

    private readonly Stream _stream;
    /// <summary>
    /// Reused by each Write. Its length must stay a multiple of the sample size, because the flush
    /// tests for an exactly full buffer.
    /// </summary>
    private readonly byte[] _chunk = new byte[8192];
    /// <summary>
    /// Sample bytes only, without the header; Frames and both header sizes derive from it.
    /// </summary>
    private long _dataBytes;
    private bool _disposed;

    public WavRecorder(Stream stream, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanSeek || !stream.CanWrite)
        {
            throw new ArgumentException("A WAV file is written to a seekable, writable stream.", nameof(stream));
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "Mono or stereo.");
        }
        _stream = stream;
        SampleRate = sampleRate;
        Channels = channels;
        WriteHeader();
    }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Sample frames written so far.</summary>
    public long Frames => _dataBytes / (BytesPerSample * Channels);

    /// <summary>The largest magnitude written, before clamping: at or above 1 the recording clipped.</summary>
    public float Peak { get; private set; }

    /// <summary>Creates (or replaces) the file at <paramref name="path"/>.</summary>
    public static WavRecorder Create(string path, int sampleRate, int channels) =>
        new(new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read), sampleRate, channels);

    /// <summary>Appends interleaved samples in −1 … 1; values beyond are clamped.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var used = 0;
        foreach (var s in samples)
        {
            var magnitude = MathF.Abs(s);
            if (magnitude > Peak)
            {
                Peak = magnitude;
            }
            // Scaling by 32767 keeps both signs symmetric: 1 gives 32767, −1 gives −32767, and 0.5
            // gives 16383.5, which rounds to 16384.
            var value = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(_chunk.AsSpan(used), value);
            used += BytesPerSample;
            if (used == _chunk.Length)
            {
                _stream.Write(_chunk, 0, used);
                used = 0;
            }
        }
        // The partly filled rest goes out now, so no samples wait in the buffer between calls.
        _stream.Write(_chunk, 0, used);
        _dataBytes += samples.Length * BytesPerSample;
    }

    /// <summary>
    /// Also closes the stream handed to the constructor, so the recorder owns it.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        WriteHeader();
        _stream.Dispose();
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        var blockAlign = Channels * BytesPerSample;
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes: 44 − 8 = 36, plus the data. 64000 data
        // bytes give 64036. Sizes too big for 32 bits are capped instead of wrapping round.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)Math.Min(uint.MaxValue, 36 + _dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        // Bytes per second: 32000 Hz stereo gives 32000 × 4 = 128000.
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(SampleRate * blockAlign));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], BytesPerSample * 8);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)Math.Min(uint.MaxValue, _dataBytes));
        var end = _stream.Position;
        _stream.Position = 0;
        _stream.Write(h);
        // The first call moves from 0 to 44, where samples begin; the last returns to the end of
        // the data.
        _stream.Position = Math.Max(end, HeaderBytes);
    }
}
