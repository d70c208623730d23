using System.Numerics;
using CityFare.Platform.Rendering;
using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Render.Bench;

/// <summary>
/// The level's moving renderers (the taxi's body and wheels, passengers, knocked props), listed the
/// same way in our run and in the bare programs' headless build of the same level: every renderer that
/// is not static scenery, shown or not, in the scene's order. Our run writes, frame by frame, which are
/// shown and where; the bare programs draw them so.
/// </summary>
internal static class MovingParts
{
    /// <summary>Floats a part takes in a frame: shown (1) or not (0), and its placement's twelve affine entries.</summary>
    public const int FloatsPerPart = 13;

    public static List<MeshRenderer> Of(GameEngine engine)
    {
        var parts = new List<MeshRenderer>();
        foreach (var root in engine.Scenes.Active?.RootObjects ?? [])
        {
            parts.AddRange(root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => !r.IsStatic && r.Mesh is not null));
        }
        return parts;
    }

    /// <summary>Writes the parts' state into <paramref name="frame"/> (<see cref="FloatsPerPart"/> floats each).</summary>
    public static void Write(IReadOnlyList<MeshRenderer> parts, Span<float> frame)
    {
        for (var i = 0; i < parts.Count; i++)
        {
            var r = parts[i];
            var d = frame.Slice(i * FloatsPerPart, FloatsPerPart);
            if (!r.IsActiveAndEnabled)
            {
                // Most are the furniture's fallen pieces, hidden until a knock: where they would be does not matter.
                d[0] = 0f;
                continue;
            }
            var m = r.Transform.LocalToWorld;
            d[0] = 1f;
            ReadOnlySpan<float> placement = [m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33, m.M41, m.M42, m.M43];
            placement.CopyTo(d[1..]);
        }
    }

    /// <summary>Part <paramref name="i"/> of a frame written by <see cref="Write"/>: whether it is shown and where.</summary>
    public static (bool Shown, Matrix4x4 Placement) Read(ReadOnlySpan<float> frame, int i)
    {
        var d = frame.Slice(i * FloatsPerPart, FloatsPerPart);
        return (d[0] > 0.5f, new Matrix4x4(d[1], d[2], d[3], 0, d[4], d[5], d[6], 0, d[7], d[8], d[9], 0, d[10], d[11], d[12], 1));
    }
}
