using System.Numerics;
using CityFare.Platform.Engine;

namespace CityFare.Platform.Animation;

/// <summary>
/// Bends a chain of two bones (upper arm and forearm, thigh and shin) so its end reaches a
/// target: the middle joint bends about the axis that points it towards <c>pole</c>, then the
/// upper bone turns the whole chain onto the target. Out of reach, the chain points straight at it.
/// </summary>
public static class TwoBoneSolver
{
    public static void Solve(Transform upper, Transform middle, Transform end, Vector3 target, Vector3 pole)
    {
        var a = upper.Position;
        var b = middle.Position;
        var c = end.Position;
        var lengthUpper = Vector3.Distance(a, b);
        var lengthLower = Vector3.Distance(b, c);
        if (lengthUpper < 1e-5f || lengthLower < 1e-5f)
        {
            return;
        }
        var reach = Math.Clamp(Vector3.Distance(a, target), 1e-4f, (lengthUpper + lengthLower) * 0.9999f);

        // 1. Bend the middle joint to the angle that puts the end at the target's distance.
        var cosInterior = Math.Clamp((lengthUpper * lengthUpper + lengthLower * lengthLower - reach * reach) / (2f * lengthUpper * lengthLower), -1f, 1f);
        var wantedBend = MathF.PI - MathF.Acos(cosInterior);
        var ab = Vector3.Normalize(b - a);
        var bc = Vector3.Normalize(c - b);
        var currentBend = MathF.Acos(Math.Clamp(Vector3.Dot(ab, bc), -1f, 1f));
        var axis = Vector3.Cross(ab, -pole);
        if (axis.LengthSquared() < 1e-8f)
        {
            axis = Vector3.Cross(ab, Math.Abs(ab.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }
        axis = Vector3.Normalize(axis);
        // Measure the present bend about the same axis so it is undone before the wanted one is applied.
        var signed = Vector3.Dot(Vector3.Cross(ab, bc), axis) < 0 ? -currentBend : currentBend;
        middle.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, wantedBend - signed) * middle.Rotation);

        // 2. Turn the upper bone so the end lies on the line to the target.
        var toEnd = end.Position - a;
        var toTarget = target - a;
        upper.Rotation = Quaternion.Normalize(FromTo(toEnd, toTarget) * upper.Rotation);
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        var f = Vector3.Normalize(from);
        var t = Vector3.Normalize(to);
        var dot = Vector3.Dot(f, t);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }
        if (dot < -0.999999f)
        {
            var ortho = Vector3.Cross(f, Math.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(ortho), MathF.PI);
        }
        var axis = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }
}
