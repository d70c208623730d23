namespace CityFare.Platform.Vehicles;

/// <summary>
/// Share of the engine's peak force (0 … 1) by road speed as a share of top speed, as
/// straight pieces between points; past the last point it stays at the last value.
/// </summary>
public sealed class TorqueCurve
{
    private readonly (float Speed, float Force)[] _points;

    /// <param name="points">(speed share, force share) pairs in rising speed order.</param>
    public TorqueCurve(params (float Speed, float Force)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length == 0)
        {
            throw new ArgumentException("A torque curve needs at least one point.", nameof(points));
        }
        _points = [.. points.OrderBy(p => p.Speed)];
    }

    /// <summary>Strong pull from rest, peak at a quarter of top speed, fading to nothing at top speed.</summary>
    public static TorqueCurve Street { get; } = new((0f, 0.9f), (0.25f, 1f), (0.7f, 0.85f), (0.9f, 0.5f), (1f, 0f));

    /// <summary>Reverse: full pull from rest falling evenly to nothing at the reverse top speed.</summary>
    public static TorqueCurve Reverse { get; } = new((0f, 1f), (1f, 0f));

    public float Evaluate(float speedShare)
    {
        if (float.IsNaN(speedShare) || speedShare <= _points[0].Speed)
        {
            return _points[0].Force;
        }
        for (var i = 1; i < _points.Length; i++)
        {
            var (s1, f1) = _points[i];
            if (speedShare <= s1)
            {
                var (s0, f0) = _points[i - 1];
                var t = s1 > s0 ? (speedShare - s0) / (s1 - s0) : 1f;
                return f0 + (t * (f1 - f0));
            }
        }
        return _points[^1].Force;
    }
}
