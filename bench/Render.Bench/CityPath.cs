using System.Numerics;
using System.Runtime.InteropServices;
using CityFare.Platform.Rendering;

namespace CityFare.Render.Bench;

/// <summary>One drawn frame of the level scene: the view.</summary>
internal readonly record struct CityFrame(Vector3 Eye, Vector3 Forward, Vector3 Up, float FieldOfView, float Near, float Far);

/// <summary>
/// The frames of our run of the level scene, written to a file as they are drawn (through a kept
/// buffer, so recording allocates nothing), so that the bare programs draw the same views with the
/// moving parts (<see cref="MovingParts"/>) where they were.
/// </summary>
internal sealed class CityPath : IDisposable
{
    private const int ViewFloats = 12;

    private readonly FileStream? _file;
    private readonly IReadOnlyList<MeshRenderer> _parts;
    private readonly float[] _frame;

    private CityPath(FileStream? file, IReadOnlyList<MeshRenderer> parts, float[] frame)
    {
        _file = file;
        _parts = parts;
        _frame = frame;
    }

    /// <summary>Starts a path file for a level whose moving parts are <paramref name="parts"/>.</summary>
    public static CityPath Create(string file, IReadOnlyList<MeshRenderer> parts)
    {
        var stream = File.Create(file);
        stream.Write(BitConverter.GetBytes(parts.Count));
        return new CityPath(stream, parts, new float[ViewFloats + parts.Count * MovingParts.FloatsPerPart]);
    }

    /// <summary>Writes a frame: the view, and the moving parts as they are now (or, without <paramref name="partsShown"/>, all hidden).</summary>
    public void Record(in CityFrame f, bool partsShown = true)
    {
        var d = _frame.AsSpan();
        f.Eye.CopyTo(d);
        f.Forward.CopyTo(d[3..]);
        f.Up.CopyTo(d[6..]);
        d[9] = f.FieldOfView;
        d[10] = f.Near;
        d[11] = f.Far;
        if (partsShown)
        {
            MovingParts.Write(_parts, d[ViewFloats..]);
        }
        else
        {
            d[ViewFloats..].Clear();
        }
        _file!.Write(MemoryMarshal.AsBytes(d));
    }

    public void Dispose() => _file?.Dispose();

    /// <summary>A recorded path: its frames, each the view and the state of <see cref="Parts"/> moving parts.</summary>
    public sealed class Recorded(int parts, float[] data)
    {
        private int Stride => ViewFloats + parts * MovingParts.FloatsPerPart;

        public int Parts => parts;

        public int Count => data.Length / Stride;

        public CityFrame View(int i)
        {
            var d = data.AsSpan(i * Stride, ViewFloats);
            return new CityFrame(new(d[0], d[1], d[2]), new(d[3], d[4], d[5]), new(d[6], d[7], d[8]), d[9], d[10], d[11]);
        }

        /// <summary>The moving parts of frame <paramref name="i"/>, for <see cref="MovingParts.Read"/>.</summary>
        public ReadOnlySpan<float> PartsOf(int i) => data.AsSpan(i * Stride + ViewFloats, parts * MovingParts.FloatsPerPart);
    }

    public static Recorded Load(string file)
    {
        var bytes = File.ReadAllBytes(file);
        var parts = BitConverter.ToInt32(bytes, 0);
        return new Recorded(parts, MemoryMarshal.Cast<byte, float>(bytes.AsSpan(4)).ToArray());
    }
}
