using System.Numerics;

namespace CityFare.Platform.Animation;

/// <summary>Curves from keys at times in seconds, eased between keys and held before the first and after the last.</summary>
public static class Keyframes
{
    public static Func<float, float> Of(params (float Time, float Value)[] keys) =>
        Curve(keys, static (a, b, t) => a + (b - a) * t);

    public static Func<float, Vector3> Of(params (float Time, Vector3 Value)[] keys) =>
        Curve(keys, Vector3.Lerp);

    public static Func<float, Quaternion> Of(params (float Time, Quaternion Value)[] keys) =>
        Curve(keys, Quaternion.Slerp);

    /// <summary>Rotation keys as Euler angles in degrees (pitch X, yaw Y, roll Z).</summary>
    public static Func<float, Quaternion> Euler(params (float Time, Vector3 Degrees)[] keys) =>
        Of(keys.Select(k => (k.Time, Engine.Transform.FromEulerDegrees(k.Degrees))).ToArray());

    private static Func<float, T> Curve<T>((float Time, T Value)[] keys, Func<T, T, float, T> lerp)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        return time =>
        {
            if (time <= sorted[0].Time)
            {
                return sorted[0].Value;
            }
            for (var i = 1; i < sorted.Length; i++)
            {
                if (time < sorted[i].Time)
                {
                    var (t0, v0) = sorted[i - 1];
                    var (t1, v1) = sorted[i];
                    var u = (time - t0) / (t1 - t0);
                    // Smoothstep: starts and stops gently at each key.
                    return lerp(v0, v1, u * u * (3f - 2f * u));
                }
            }
            return sorted[^1].Value;
        };
    }
}
