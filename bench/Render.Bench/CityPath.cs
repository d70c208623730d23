using System.Numerics;

namespace CityFare.Render.Bench;

/// <summary>One drawn frame of the level scene: the view and where the taxi stood.</summary>
internal readonly record struct CityFrame(Vector3 Eye, Vector3 Forward, Vector3 Up, float FieldOfView, float Near, float Far, Matrix4x4 Car);

/// <summary>
/// The frames of our run of the level scene, kept in a preallocated buffer while it runs and
/// written to a file afterwards, so that the bare program draws the same views.
/// </summary>
internal sealed class CityPath(int capacity)
{
    private const int FloatsPerFrame = 28;

    private readonly float[] _data = new float[capacity * FloatsPerFrame];

    public int Count { get; private set; }

    public CityFrame this[int i]
    {
        get
        {
            var d = _data.AsSpan(i * FloatsPerFrame, FloatsPerFrame);
            var car = new Matrix4x4(d[12], d[13], d[14], d[15], d[16], d[17], d[18], d[19], d[20], d[21], d[22], d[23], d[24], d[25], d[26], d[27]);
            return new CityFrame(new(d[0], d[1], d[2]), new(d[3], d[4], d[5]), new(d[6], d[7], d[8]), d[9], d[10], d[11], car);
        }
    }

    public void Record(in CityFrame f)
    {
        if (Count * FloatsPerFrame >= _data.Length)
        {
            return;
        }
        var d = _data.AsSpan(Count * FloatsPerFrame, FloatsPerFrame);
        f.Eye.CopyTo(d);
        f.Forward.CopyTo(d[3..]);
        f.Up.CopyTo(d[6..]);
        d[9] = f.FieldOfView;
        d[10] = f.Near;
        d[11] = f.Far;
        var m = f.Car;
        ReadOnlySpan<float> car = [m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44];
        car.CopyTo(d[12..]);
        Count++;
    }

    public void Save(string file)
    {
        using var w = new BinaryWriter(File.Create(file));
        w.Write(Count);
        foreach (var value in _data.AsSpan(0, Count * FloatsPerFrame))
        {
            w.Write(value);
        }
    }

    public static CityPath Load(string file)
    {
        using var r = new BinaryReader(File.OpenRead(file));
        var count = r.ReadInt32();
        var path = new CityPath(count) { Count = count };
        for (var i = 0; i < path._data.Length; i++)
        {
            path._data[i] = r.ReadSingle();
        }
        return path;
    }
}
