using System.Globalization;
using System.Numerics;
using CityFare.Game.Level;
using CityFare.Game.Navigation;
using CityFare.Platform.Engine;
using CityFare.Platform.Input;
using CityFare.Platform.Physics;
using CityFare.Platform.UI;
using CityFare.Platform.Vehicles;

namespace CityFare.Level.Bench;

/// <summary>
/// A first-time player at the keyboard, driving by the screen alone. It sees what a player sees:
/// the pointer's needle and its distance (and its caption: "Stop here"), the corner map's next turn
/// (which way, how far along the dotted line), the car's speed, "Press R" when the HUD shows it, and
/// what is straight ahead of the bonnet (one ray of 30 m, as an eye would). It never reads the route
/// planner or the level's plan. It acts on what it saw 250 ms ago, presses W, A, S, D and R only, and
/// its hands are unsteady: a Gaussian error of σ = 0.15 of full lock, drawn from its seed, is added
/// to the steering it wants and drawn afresh every 100 ms; a wanted steer between the keys is made
/// by holding A or D for that share of each 100 ms.
/// </summary>
internal sealed class NoviceDriver : IEngineSystem
{
    public const float ReactionSeconds = 0.25f;
    public const float NoiseSigma = 0.15f;
    public const float NoiseSeconds = 0.1f;
    public const float EyeReach = 30f;

    // How this driver drives: gently, slowing well before each turn, as the map shows it coming.
    private const float Cruise = 13f;
    private const float TurnSpeed = 5.5f;
    private const float TurnRoundSpeed = 2.5f;
    private const float Braking = 3.5f;
    private const float FullLockDegrees = 30f;
    private const float StuckSeconds = 0.8f;
    private const float BackOffSeconds = 1.0f;
    private const float StuckWindow = 2f;

    private readonly Engine _engine;
    private readonly Random _random;
    private readonly List<Sight> _seen = [];
    private readonly List<UiText> _texts = [];
    private GuidePointer? _pointer;
    private CornerMap? _map;
    private float _noise;
    private float _noiseAge = float.MaxValue;
    private float _windowAge;
    private float _stuckFor;
    private float _backingFor;
    private float _backSteer;
    private float _stoppedFor;
    private bool _pressedReset;

    public NoviceDriver(Engine engine, int seed)
    {
        _engine = engine;
        _random = new Random(seed);
    }

    public FrameStage Stage => FrameStage.Draw;

    /// <summary>Seconds stuck: a pedal held for 2 s with under 0.5 m of progress, counted from the start of those 2 s until the car gets going.</summary>
    public float SecondsStuck { get; private set; }

    /// <summary>What the driver last saw and which keys it holds, for a trace.</summary>
    public string Describe()
    {
        var s = _seen.Count > 0 ? _seen[^1] : default;
        var input = _engine.Input;
        var keys = string.Concat(new[] { Key.W, Key.A, Key.S, Key.D, Key.R }.Where(input.GetKey).Select(k => k.ToString()));
        var car = CarController.ActivePlayerCar(_engine)?.Transform.Position ?? default;
        return string.Create(CultureInfo.InvariantCulture,
            $"at ({car.X:0},{car.Z:0}) {s.Speed:0.0} m/s needle {s.Needle:0}° {s.Metres} m{(s.StopHere ? " stop" : "")} turn {s.Turn} in {s.TurnMetres:0} m ahead {s.Ahead:0.0} keys {keys}");
    }

    /// <summary>What the player sees in one frame.</summary>
    private readonly record struct Sight(double At, float Needle, int Metres, bool StopHere, WayTurn Turn, float TurnMetres, float Speed, float Ahead, bool PressR);

    public void Run(Engine engine)
    {
        var manager = GamePlayManager.instance;
        var car = CarController.ActivePlayerCar(engine);
        if (!Instances.IsLive(manager) || manager.Phase != LevelPhase.Running || car is null)
        {
            Keys(false, false, false, false);
            return;
        }
        Find();
        var dt = engine.Time.DeltaTime;
        var now = engine.Time.Time;
        _seen.Add(Look(car, now));
        // Acts on the newest sight at least the reaction time old.
        while (_seen.Count > 1 && now - _seen[1].At >= ReactionSeconds)
        {
            _seen.RemoveAt(0);
        }
        var sight = _seen[0];
        if (now - sight.At < ReactionSeconds - 1e-3)
        {
            // Nothing seen long enough ago to act on yet: hands still.
            Keys(false, false, false, false);
            return;
        }
        var actual = car.ForwardSpeed;
        var holding = engine.Input.GetKey(Key.W) || engine.Input.GetKey(Key.S);
        Decide(sight, dt);
    }

    private readonly List<(double At, Vector3 Position, bool Pedal)> _trail = [];
    private bool _stuck;

    private void MeterStuck(CarController car, double now, float dt)
    {
        var input = _engine.Input;
        _trail.Add((now, car.Transform.Position, input.GetKey(Key.W) || input.GetKey(Key.S)));
        while (_trail.Count > 2 && now - _trail[1].At >= StuckWindow)
        {
            _trail.RemoveAt(0);
        }
        var spans = now - _trail[0].At >= StuckWindow - 1e-3;
        var stuck = spans && _trail.TrueForAll(p => p.Pedal) && Vector3.Distance(_trail[0].Position, car.Transform.Position) < 0.5f;
        SecondsStuck += stuck ? (_stuck ? dt : StuckWindow) : 0f;
        _stuck = stuck;
    }

    private void Find()
    {
        if (Component.Alive(_pointer))
        {
            return;
        }
        _pointer = _engine.FindObjectOfType<GuidePointer>();
        _map = _pointer?.map;
        _texts.Clear();
        _texts.AddRange(_engine.FindObjectsOfType<UiText>(includeInactive: true));
    }

    private Sight Look(CarController car, double now)
    {
        var needle = _pointer?.needle?.Rotation ?? 0f;
        var text = _pointer?.distance?.Text ?? "";
        var metres = int.TryParse(text.Replace(" m", "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) ? m : 0;
        var stop = _pointer?.caption?.Text == "Stop here";
        var (turn, turnMetres) = _map?.Way.NextTurn ?? (WayTurn.None, 0f);
        var t = car.Transform;
        var forward = Vector3.Normalize(t.Forward with { Y = 0f });
        var eye = t.Position + forward * 2.4f + Vector3.UnitY * 0.3f;
        var ahead = PhysicsWorld.Of(_engine).RayCast(eye, forward, EyeReach, out var hit, car.Body) ? hit.Distance : float.PositiveInfinity;
        var pressR = false;
        foreach (var label in _texts)
        {
            if (label.Text == "Press R" && label.SceneObject.ActiveInHierarchy)
            {
                pressR = true;
                break;
            }
        }
        return new Sight(now, needle, metres, stop, turn, turnMetres, car.ForwardSpeed, ahead, pressR);
    }

    private void Decide(Sight s, float dt)
    {
        _noiseAge += dt;
        if (_noiseAge >= NoiseSeconds)
        {
            _noiseAge = 0f;
            _noise = Gaussian() * NoiseSigma;
        }
        if (s.PressR && !_pressedReset)
        {
            _pressedReset = true;
            _engine.Input.SetKey(Key.R, true);
            Keys(false, false, false, false);
            return;
        }
        _engine.Input.SetKey(Key.R, false);
        _pressedReset = s.PressR;

        if (_backingFor > 0f)
        {
            _backingFor -= dt;
            Steer(_backSteer, dt);
            Pedals(gas: false, brake: true);
            return;
        }

        var behind = MathF.Abs(s.Needle) > 110f;
        var wanted = Math.Clamp(s.Needle / FullLockDegrees, -1f, 1f);
        var target = Cruise;
        if (s.Turn != WayTurn.None)
        {
            var turnSpeed = s.Turn == WayTurn.TurnRound ? TurnRoundSpeed : TurnSpeed;
            target = MathF.Min(target, Approach(turnSpeed, s.TurnMetres - 6f));
        }
        // The stop or the stand at the end: slow down as it comes near.
        target = MathF.Min(target, Approach(3f, s.Metres - 8f));
        if (behind)
        {
            target = TurnRoundSpeed;
            wanted = MathF.Sign(s.Needle);
        }
        if (s.Ahead < s.Speed * s.Speed / (2f * Braking) + 4f)
        {
            // Something in the way: brake for it.
            target = MathF.Min(target, 2f);
        }
        if (s.StopHere)
        {
            _stoppedFor = MathF.Abs(s.Speed) < 0.3f ? _stoppedFor + dt : 0f;
            // Pulled up at the stop: wait for the passenger; after a long wait, edge forward.
            target = _stoppedFor > 4f ? 1.5f : 0f;
        }
        if (!s.StopHere && s.Ahead < 6f && MathF.Abs(s.Speed) < 1f)
        {
            // Nose up against something: back away from it, wheel the other way, as in a three-point turn.
            BackOff(s);
            return;
        }
        Steer(wanted + _noise, dt);
        var gas = s.Speed < target - 0.5f;
        var brake = s.Speed > target + 1.5f || target <= 0f && s.Speed > 0.3f;
        WatchForStuck(gas, s, dt);
        Pedals(gas, brake);
    }

    private static float Approach(float speed, float metres) => MathF.Sqrt(speed * speed + 2f * Braking * MathF.Max(0f, metres));

    /// <summary>Gas held with the car not moving and something close ahead: back off with the wheel the other way, as a player would.</summary>
    private void WatchForStuck(bool gas, Sight s, float dt)
    {
        _stuckFor = gas && MathF.Abs(s.Speed) < 0.5f ? _stuckFor + dt : 0f;
        if (_stuckFor >= StuckSeconds)
        {
            BackOff(s);
        }
    }

    private void BackOff(Sight s)
    {
        _stuckFor = 0f;
        _backingFor = BackOffSeconds;
        _backSteer = -MathF.Sign(s.Needle == 0f ? 1f : s.Needle);
    }

    /// <summary>A wanted steer between −1 and 1 made with A and D: held for that share of each 100 ms.</summary>
    private void Steer(float wanted, float dt)
    {
        wanted = Math.Clamp(wanted, -1f, 1f);
        _windowAge = (_windowAge + dt) % NoiseSeconds;
        var on = _windowAge < MathF.Abs(wanted) * NoiseSeconds;
        _engine.Input.SetKey(Key.D, on && wanted > 0f);
        _engine.Input.SetKey(Key.A, on && wanted < 0f);
    }

    /// <summary>W for gas; S brakes while rolling forward and reverses from a standstill.</summary>
    private void Pedals(bool gas, bool brake)
    {
        _engine.Input.SetKey(Key.W, gas && !brake);
        _engine.Input.SetKey(Key.S, brake);
    }

    private void Keys(bool w, bool a, bool s, bool d)
    {
        _engine.Input.SetKey(Key.W, w);
        _engine.Input.SetKey(Key.A, a);
        _engine.Input.SetKey(Key.S, s);
        _engine.Input.SetKey(Key.D, d);
        _engine.Input.SetKey(Key.R, false);
    }

    private float Gaussian()
    {
        // Box–Muller from the seeded generator.
        var u1 = 1.0 - _random.NextDouble();
        var u2 = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }
}
