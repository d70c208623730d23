using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Physics;
using CityFare.Platform.Rendering;

namespace CityFare.Game.Feedback;

/// <summary>
/// What a crash looks like: a burst of sparks where the vehicle meets the obstacle and a jolt of
/// the camera. The sparks are made once and reused, so a crash costs no allocation.
/// </summary>
public sealed class CrashEffects : Component
{
    private const int SparkCount = 40;
    private const float Gravity = 14f;
    private const float FlashSeconds = 0.22f;

    /// <summary>How much of the speed into the obstacle comes back out of it.</summary>
    private const float Bounce = 0.35f;

    /// <summary>The share of the speed a crash leaves the car.</summary>
    private const float Scrub = 0.5f;

    private static readonly Material SparkPaint = new("Spark", new Color(1f, 0.62f, 0.12f)) { EmissionColor = new Color(1f, 0.5f, 0.05f), Unlit = true };
    private static readonly Material HotSparkPaint = new("Hot spark", new Color(1f, 0.95f, 0.6f)) { EmissionColor = new Color(1f, 0.9f, 0.5f), Unlit = true };
    private static readonly Material FlashPaint = new("Crash flash", new Color(1f, 0.85f, 0.45f, 0.7f)) { EmissionColor = new Color(1f, 0.7f, 0.3f), Unlit = true, Transparent = true };

    private readonly Spark[] _sparks = new Spark[SparkCount];
    private readonly Random _random = new(5);
    private SceneObject? _flash;
    private float _flashLeft;

    /// <summary>The chase camera's shake; none leaves the camera still.</summary>
    public CameraShake? Shake { get; set; }

    /// <summary>Shows <paramref name="vehicle"/> hitting <paramref name="obstacle"/>.</summary>
    public void Play(SceneObject vehicle, SceneObject obstacle)
    {
        var impact = ImpactPoint(vehicle.Transform.Position, obstacle);
        var away = vehicle.Transform.Position - impact;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : -vehicle.Transform.Forward;
        for (var i = 0; i < _sparks.Length; i++)
        {
            ref var s = ref _sparks[i];
            var spread = new Vector3(Next(-1f, 1f), 0f, Next(-1f, 1f));
            s.Velocity = away * Next(2f, 6f) + spread * 3.5f + Vector3.UnitY * Next(2.5f, 6.5f);
            s.Life = s.Span = Next(0.5f, 1.1f);
            s.Object!.Transform.Position = impact;
            s.Object.SetActive(true);
        }
        if (_flash is not null)
        {
            _flash.Transform.Position = impact;
            _flash.SetActive(true);
            _flashLeft = FlashSeconds;
        }
        Shake?.Shake(2.5f, 0.6f);
        Recoil(vehicle, away);
    }

    /// <summary>
    /// The car bounces off what it hit and loses most of its speed, so its stop is plainly the
    /// obstacle's doing rather than a brake: the part of its motion into the obstacle is turned
    /// back and the rest scrubbed, with a little lift and a twist.
    /// </summary>
    private static void Recoil(SceneObject vehicle, Vector3 away)
    {
        if (vehicle.GetComponent<PhysicsBody>() is not { Motion: BodyMotion.Dynamic } body)
        {
            return;
        }
        var v = body.Velocity;
        var into = Vector3.Dot(v, away);
        if (into < 0f)
        {
            v -= (1f + Bounce) * into * away;
        }
        body.Velocity = new Vector3(v.X * Scrub, v.Y + 1.2f, v.Z * Scrub);
        var side = Vector3.Dot(Vector3.Cross(vehicle.Transform.Forward, away), Vector3.UnitY) >= 0f ? 1f : -1f;
        body.AngularVelocity += Vector3.UnitY * side * MathF.Min(2f, MathF.Abs(into) * 0.15f);
    }

    protected override void OnCreated()
    {
        for (var i = 0; i < _sparks.Length; i++)
        {
            var spark = SceneObject.CreateChild("Spark");
            spark.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = MeshPrimitives.Cube;
                r.SharedMaterial = i % 3 == 0 ? HotSparkPaint : SparkPaint;
                r.CastShadows = false;
            });
            spark.SetActive(false);
            _sparks[i].Object = spark;
        }
        _flash = SceneObject.CreateChild("Flash");
        _flash.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Ball;
            r.SharedMaterial = FlashPaint;
            r.CastShadows = false;
        });
        _flash.SetActive(false);
    }

    protected override void OnFrame()
    {
        var dt = Engine.Time.UnscaledDeltaTime;
        for (var i = 0; i < _sparks.Length; i++)
        {
            ref var s = ref _sparks[i];
            if (s.Life <= 0f)
            {
                continue;
            }
            s.Life -= dt;
            if (s.Life <= 0f)
            {
                s.Object!.SetActive(false);
                continue;
            }
            s.Velocity -= Vector3.UnitY * Gravity * dt;
            var t = s.Object!.Transform;
            var at = t.Position + s.Velocity * dt;
            if (at.Y < 0.05f)
            {
                // Sparks skip off the road.
                at.Y = 0.05f;
                s.Velocity = new Vector3(s.Velocity.X * 0.6f, -s.Velocity.Y * 0.35f, s.Velocity.Z * 0.6f);
            }
            t.Position = at;
            var size = 0.16f * (0.4f + 0.6f * s.Life / s.Span);
            // Stretched along the flight, like a streak.
            t.LocalScale = new Vector3(size * 0.6f, size * 0.6f, size * 3.5f);
            if (s.Velocity.LengthSquared() > 1e-3f)
            {
                t.Rotation = Transform.LookRotation(Vector3.Normalize(s.Velocity), Vector3.UnitY);
            }
        }
        if (_flash is not null && _flashLeft > 0f)
        {
            _flashLeft -= dt;
            var grow = 1f - MathF.Max(0f, _flashLeft) / FlashSeconds;
            _flash.Transform.LocalScale = new Vector3(0.6f + 2.2f * grow);
            if (_flashLeft <= 0f)
            {
                _flash.SetActive(false);
            }
        }
    }

    /// <summary>The point of the obstacle's box nearest to <paramref name="from"/>, at bumper height.</summary>
    public static Vector3 ImpactPoint(Vector3 from, SceneObject obstacle)
    {
        var box = obstacle.GetComponent<BoxCollider>();
        var t = obstacle.Transform;
        if (box is null)
        {
            return t.Position with { Y = from.Y };
        }
        var local = t.InverseTransformPoint(from);
        var half = box.Size / 2f;
        var clamped = Vector3.Clamp(local, box.Center - half, box.Center + half);
        var world = t.TransformPoint(clamped);
        return world with { Y = MathF.Max(0.3f, MathF.Min(world.Y, from.Y + 0.2f)) };
    }

    private float Next(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    private struct Spark
    {
        public SceneObject? Object;
        public Vector3 Velocity;
        public float Life;
        public float Span;
    }
}
