using System.Numerics;
using CityFare.Game.Roads;
using CityFare.Platform.Engine;
using CityFare.Platform.Physics;
using CityFare.Platform.Vehicles;

namespace CityFare.Game.Level;

/// <summary>
/// Watches the running level's car: held on the gas (or the reverse) for <see cref="WindowSeconds"/>
/// while it made less than <see cref="MinProgress"/> of way, it is stuck, and the HUD's "Press R"
/// shows until it has got going again or was put back. It also gives the car where R puts it: on the
/// nearest lane, facing along the guide's way to the target (<see cref="LaneRescue"/>).
/// </summary>
public sealed class StuckWatch : Component
{
    /// <summary>How long the gas must be held without progress, seconds.</summary>
    public const float WindowSeconds = 2f;

    /// <summary>Less way than this over the window is stuck, metres.</summary>
    public const float MinProgress = 0.5f;

    /// <summary>Once stuck, this far from where it stuck it is going again, metres.</summary>
    private const float FreedMetres = 1.5f;

    private const float PedalHeld = 0.1f;

    private static readonly int WindowSteps = (int)MathF.Round(WindowSeconds / EngineTime.FixedDeltaTime);

    private readonly Vector3[] _trail = new Vector3[WindowSteps + 1];
    private readonly List<Collider> _scratch = new(16);
    private readonly Func<CarController, (Vector3 Position, Quaternion Rotation)?> _recoveryPose;
    private int _trailCount;
    private int _trailHead;
    private CarController? _car;
    private SceneObject? _vehicle;
    private int _resets;
    private Vector3 _stuckAt;

    public StuckWatch() => _recoveryPose = RecoveryPose;

    /// <summary>The city's roads; without them R only stands the car upright.</summary>
    public RoadNetwork? Network { get; set; }

    /// <summary>The guide's planned way from the car to its target, read when R is pressed; null when there is none.</summary>
    public Func<IReadOnlyList<Vector3>?>? Way { get; set; }

    /// <summary>The "Press R" label, shown while the car is stuck.</summary>
    public SceneObject? Prompt { get; set; }

    public bool IsStuck { get; private set; }

    protected override void OnEnabled() => Show(false);

    protected override void OnPhysicsStep()
    {
        var manager = GamePlayManager.instance;
        if (!Instances.IsLive(manager) || manager.Phase != LevelPhase.Running || CarOf(manager._Vehicle) is not { Body: { } body } car)
        {
            Clear();
            return;
        }
        if (car.RecoveryPose != _recoveryPose)
        {
            car.RecoveryPose = _recoveryPose;
        }
        var at = body.Position;
        if (car.ResetCount != _resets)
        {
            _resets = car.ResetCount;
            Clear();
            return;
        }
        if (IsStuck)
        {
            if (Flat(at - _stuckAt) > FreedMetres)
            {
                Clear();
            }
            return;
        }
        var input = car.Input;
        if (input.Throttle < PedalHeld && input.Brake < PedalHeld)
        {
            _trailCount = 0;
            return;
        }
        _trail[_trailHead] = at;
        _trailHead = (_trailHead + 1) % _trail.Length;
        _trailCount = Math.Min(_trailCount + 1, _trail.Length);
        // Full: the oldest entry is where the car was a whole window ago.
        if (_trailCount == _trail.Length && Flat(at - _trail[_trailHead]) < MinProgress)
        {
            IsStuck = true;
            _stuckAt = at;
            Show(true);
        }
    }

    private (Vector3 Position, Quaternion Rotation)? RecoveryPose(CarController car)
    {
        if (Network is null || car.Body is null)
        {
            return null;
        }
        var manager = GamePlayManager.instance;
        var rideHeight = Instances.IsLive(manager) && manager.currentMode is { } mode && LevelArrays.Has(mode._carPos, State.Constants.currentLevel)
            ? mode._carPos[State.Constants.currentLevel].Position.Y
            : car.Transform.Position.Y;
        return LaneRescue.Pose(Network, Way?.Invoke(), car.Body.Position, car.Transform.Forward, rideHeight, PhysicsWorld.Of(Engine), _scratch);
    }

    private CarController? CarOf(SceneObject? vehicle)
    {
        if (vehicle != _vehicle)
        {
            _vehicle = vehicle;
            _car = vehicle?.GetComponent<CarController>();
            _resets = _car?.ResetCount ?? 0;
            Clear();
        }
        return _car;
    }

    private void Clear()
    {
        _trailCount = 0;
        if (IsStuck)
        {
            IsStuck = false;
            Show(false);
        }
    }

    private void Show(bool shown)
    {
        if (Prompt is not null && Prompt.ActiveSelf != shown)
        {
            Prompt.SetActive(shown);
        }
    }

    private static float Flat(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));
}
