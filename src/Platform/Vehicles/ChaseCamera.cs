using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Physics;

namespace CityFare.Platform.Vehicles;

/// <summary>
/// Moves its object behind and above the player's car on a boom from a pivot over the car, easing after
/// it, looking a little ahead and into turns. When something solid, or a tree's crown (a sight-only
/// collider), stands between the car and the camera or where the camera would be, the boom rises and
/// shortens, smoothly, to the first pose from which the car is in clear view, never below
/// <see cref="MinHeight"/> over the car nor nearer than <see cref="MinDistance"/> to the pivot: the camera
/// is never on the roof, in a wall or in a tree. Thin posts do not count as in the way (a post in the
/// picture hides little; a camera pinned in front of it hides everything), though the camera never stands
/// in one. The renderer's camera on the same object draws from here. While the time scale is 0 it stands still.
/// </summary>
public sealed class ChaseCamera : Component
{
    private const int Rises = 8;
    private const int Shortenings = 4;

    /// <summary>Boom poses by preference: each a step of rising (0 … <see cref="Rises"/> − 1) and of shortening (0 … <see cref="Shortenings"/> − 1).</summary>
    private static readonly (int Rise, int Shorten)[] Preference = MakePreference();

    private readonly List<Collider> _near = new(16);
    private Vector3 _heading = Vector3.UnitZ;
    private Vector3 _lookOffset;
    private CarController? _followed;
    private float _elevation;
    private float _length;

    /// <summary>The car to follow; while it is unset or not enabled, the enabled car marked as the player's.</summary>
    public CarController? Target { get; set; }

    /// <summary>Distance behind the car, metres.</summary>
    public float Distance { get; set; } = 6.5f;

    /// <summary>Height above the car's origin, metres.</summary>
    public float Height { get; set; } = 2.6f;

    /// <summary>Height above the car's origin the camera looks at, and the boom starts from.</summary>
    public float PivotHeight { get; set; } = 1.1f;

    /// <summary>How quickly the camera catches up, per second.</summary>
    public float FollowSharpness { get; set; } = 6f;

    /// <summary>How quickly the camera swings round behind a turned car, per second.</summary>
    public float TurnSharpness { get; set; } = 4f;

    /// <summary>How quickly the boom rises and shortens when something comes in the way, per second.</summary>
    public float RiseSharpness { get; set; } = 9f;

    /// <summary>How quickly it comes back down and out once the way is clear again, per second.</summary>
    public float SettleSharpness { get; set; } = 2f;

    /// <summary>How far ahead of the car the camera looks, metres.</summary>
    public float LookAhead { get; set; } = 3f;

    /// <summary>Sideways look into a turn, metres per radian per second of turning, up to <see cref="MaxTurnLook"/>.</summary>
    public float TurnLook { get; set; } = 2.5f;

    /// <summary>At most 2 m: further, and a car in a tight turn slides under the on-screen pedals at the side of the view.</summary>
    public float MaxTurnLook { get; set; } = 2f;

    /// <summary>Room kept round the camera: nothing solid within it (more than the 0.46 m to the near clip plane's corners).</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Floor on the camera's distance from the pivot, metres.</summary>
    public float MinDistance { get; set; } = 3.6f;

    /// <summary>Floor on the camera's height over the car's origin, metres (the roof is about 1 m up).</summary>
    public float MinHeight { get; set; } = 2.3f;

    /// <summary>Steepest the boom rises, degrees over the horizontal.</summary>
    public float MaxElevation { get; set; } = 68f;

    /// <summary>Radius of the sphere swept along the line of sight: what is thinner than the gap it leaves may stand in the picture.</summary>
    public float SightRadius { get; set; } = 0.2f;

    /// <summary>Posts narrower than this (both ways across, metres) do not count as standing in the way.</summary>
    public float ThinWidth { get; set; } = 0.45f;

    /// <summary>The boom's angle over the horizontal now, degrees.</summary>
    public float Elevation => _elevation * 180f / MathF.PI;

    /// <summary>The boom's length now: the camera's distance from the pivot, metres.</summary>
    public float BoomLength => _length;

    /// <summary>Puts the camera straight at its place behind the car, with no easing.</summary>
    public void Snap()
    {
        if (FindCar() is not { } car)
        {
            return;
        }
        _followed = car;
        _heading = FlatForward(car, _heading);
        _lookOffset = Vector3.Zero;
        var pivot = Pivot(car);
        (_elevation, _length) = Wanted(car, pivot);
        Look(car, pivot, Boom(pivot, _elevation, _length), 1f);
    }

    protected internal override void OnEnabled() => Snap();

    protected internal override void OnLateFrame()
    {
        var dt = Engine.Time.DeltaTime;
        if (dt <= 0f || FindCar() is not { } car)
        {
            return;
        }
        if (car != _followed)
        {
            Snap();
            return;
        }
        _heading = Vector3.Normalize(Vector3.Lerp(_heading, FlatForward(car, _heading), Ease(TurnSharpness, dt)));
        var pivot = Pivot(car);
        var (elevation, length) = Wanted(car, pivot);
        _elevation += (elevation - _elevation) * Ease(elevation > _elevation ? RiseSharpness : SettleSharpness, dt);
        _length += (length - _length) * Ease(length < _length ? RiseSharpness : SettleSharpness, dt);
        var wanted = Boom(pivot, _elevation, _length);
        if (!Free(car, wanted))
        {
            // Easing would pass through something: straight to the pose found clear.
            (_elevation, _length) = (elevation, length);
            wanted = Boom(pivot, _elevation, _length);
        }
        var position = Vector3.Lerp(Transform.Position, wanted, Ease(FollowSharpness, dt));
        if (!Free(car, position))
        {
            position = wanted;
        }
        Look(car, pivot, position, Ease(FollowSharpness, dt));
    }

    private CarController? FindCar()
    {
        var car = Component.Alive(Target) && Target.IsActiveAndEnabled ? Target : CarController.ActivePlayerCar(Engine);
        return car?.Body is null ? null : car;
    }

    private Vector3 Pivot(CarController car) => car.Transform.Position + (Vector3.UnitY * PivotHeight);

    /// <summary>The boom's angle (radians) and length for the camera's place when nothing is in the way.</summary>
    private (float Elevation, float Length) Resting() => (MathF.Atan2(Height - PivotHeight, Distance), MathF.Sqrt((Distance * Distance) + ((Height - PivotHeight) * (Height - PivotHeight))));

    /// <summary>
    /// The first boom pose, by preference (the resting one, then risen and shortened by steps), whose place
    /// is free and from which the car is in clear view; failing that, the first whose place is free; failing
    /// that, the boom as it is.
    /// </summary>
    private (float Elevation, float Length) Wanted(CarController car, Vector3 pivot)
    {
        var (restElevation, restLength) = Resting();
        var maxElevation = MathF.Max(restElevation, MaxElevation * MathF.PI / 180f);
        var minLength = MathF.Min(restLength, MinDistance);
        (float, float)? onlyFree = null;
        foreach (var (rise, shorten) in Preference)
        {
            var elevation = restElevation + ((maxElevation - restElevation) * rise / (Rises - 1));
            var length = restLength - ((restLength - minLength) * shorten / (Shortenings - 1));
            if (PivotHeight + (length * MathF.Sin(elevation)) < MinHeight - 1e-3f)
            {
                continue;
            }
            var place = Boom(pivot, elevation, length);
            if (!Free(car, place))
            {
                continue;
            }
            if (InView(car, pivot, place, length))
            {
                return (elevation, length);
            }
            onlyFree ??= (elevation, length);
        }
        return onlyFree ?? (_length > 0f ? (_elevation, _length) : (restElevation, restLength));
    }

    private Vector3 Boom(Vector3 pivot, float elevation, float length) =>
        pivot + (((-_heading * MathF.Cos(elevation)) + (Vector3.UnitY * MathF.Sin(elevation))) * length);

    /// <summary>Nothing solid, and no tree's crown, within <see cref="Radius"/> of <paramref name="place"/> but the car itself.</summary>
    private bool Free(CarController car, Vector3 place)
    {
        PhysicsWorld.Of(Engine).OverlapSphere(place, Radius, _near, hitSightOnly: true);
        foreach (var collider in _near)
        {
            if (!OnCar(car, collider))
            {
                _near.Clear();
                return false;
            }
        }
        _near.Clear();
        return true;
    }

    /// <summary>Nothing wider than a post along the line from the pivot to <paramref name="place"/>.</summary>
    private bool InView(CarController car, Vector3 pivot, Vector3 place, float length)
    {
        var physics = PhysicsWorld.Of(Engine);
        var from = pivot;
        var left = length;
        var direction = (place - pivot) / length;
        // Past the thin posts one by one, a few at most.
        for (var i = 0; i < 4 && left > 0f; i++)
        {
            if (!physics.SphereCast(from, SightRadius, direction, left, out var hit, ignore: car.Body, hitSightOnly: true))
            {
                return true;
            }
            if (!Thin(hit.Collider))
            {
                return false;
            }
            var on = hit.Distance + (2f * SightRadius) + ThinWidth;
            from += direction * on;
            left -= on;
        }
        return left <= 0f;
    }

    private bool Thin(Collider collider) =>
        collider is BoxCollider { SightOnly: false } box && MathF.Abs(box.Size.X * box.Transform.LocalScale.X) < ThinWidth && MathF.Abs(box.Size.Z * box.Transform.LocalScale.Z) < ThinWidth;

    private static bool OnCar(CarController car, Collider collider)
    {
        for (var o = collider.SceneObject; o is not null; o = o.Parent)
        {
            if (o == car.SceneObject)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Stands the camera at <paramref name="position"/>, looking ahead of the car and into its turn.</summary>
    private void Look(CarController car, Vector3 pivot, Vector3 position, float lookEase)
    {
        var turning = car.Body!.AngularVelocity.Y;
        var left = Vector3.Cross(Vector3.UnitY, _heading);
        var wantedLook = left * Math.Clamp(turning * TurnLook, -MaxTurnLook, MaxTurnLook);
        _lookOffset = Vector3.Lerp(_lookOffset, wantedLook, lookEase);
        Transform.Position = position;
        Transform.LookAt(pivot + (_heading * LookAhead) + _lookOffset, Vector3.UnitY);
    }

    private static Vector3 FlatForward(CarController car, Vector3 fallback)
    {
        var forward = car.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        return flat.LengthSquared() < 1e-4f ? fallback : Vector3.Normalize(flat);
    }

    private static float Ease(float sharpness, float dt) => 1f - MathF.Exp(-sharpness * dt);

    /// <summary>Rising and shortening weigh alike; between equals, a little rise first.</summary>
    private static (int, int)[] MakePreference()
    {
        var poses = new List<(int Rise, int Shorten)>();
        for (var r = 0; r < Rises; r++)
        {
            for (var s = 0; s < Shortenings; s++)
            {
                poses.Add((r, s));
            }
        }
        return [.. poses.OrderBy(p => ((float)p.Rise / (Rises - 1)) + ((float)p.Shorten / (Shortenings - 1))).ThenBy(p => p.Shorten)];
    }
}
