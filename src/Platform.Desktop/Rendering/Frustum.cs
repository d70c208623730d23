using System.Numerics;

namespace CityFare.Platform.Desktop.Rendering;

/// <summary>The six planes of a view, for skipping objects that cannot be seen.</summary>
internal struct Frustum
{
    private Plane _left, _right, _bottom, _top, _near, _far;

    /// <summary>Planes of a row-vector view-projection matrix (System.Numerics convention).</summary>
    public static Frustum From(Matrix4x4 m)
    {
        return new Frustum
        {
            _left = Normal(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41),
            _right = Normal(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41),
            _bottom = Normal(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42),
            _top = Normal(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42),
            _near = Normal(m.M13, m.M23, m.M33, m.M43),
            _far = Normal(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43),
        };
    }

    public readonly bool Sees(Vector3 center, float radius) =>
        InFront(_left, center, radius) && InFront(_right, center, radius) && InFront(_bottom, center, radius) &&
        InFront(_top, center, radius) && InFront(_near, center, radius) && InFront(_far, center, radius);

    /// <summary>Whether an axis-aligned box may be in view: no plane has all of its corners behind it.</summary>
    public readonly bool SeesBox(Vector3 min, Vector3 max) =>
        BoxInFront(_left, min, max) && BoxInFront(_right, min, max) && BoxInFront(_bottom, min, max) &&
        BoxInFront(_top, min, max) && BoxInFront(_near, min, max) && BoxInFront(_far, min, max);

    private static bool InFront(Plane p, Vector3 c, float r) => Vector3.Dot(p.Normal, c) + p.D >= -r;

    /// <summary>The corner furthest along the plane's normal decides.</summary>
    private static bool BoxInFront(Plane p, Vector3 min, Vector3 max)
    {
        var n = p.Normal;
        var far = new Vector3(n.X >= 0 ? max.X : min.X, n.Y >= 0 ? max.Y : min.Y, n.Z >= 0 ? max.Z : min.Z);
        return Vector3.Dot(n, far) + p.D >= 0;
    }

    private static Plane Normal(float a, float b, float c, float d) => Plane.Normalize(new Plane(a, b, c, d));
}
