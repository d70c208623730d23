namespace CityFare.Platform.Engine;

/// <summary>
/// Frame time of one engine. Scaled time drives frame hooks, physics steps and routine
/// waits; unscaled time keeps running while the game is frozen with a time scale of 0.
/// </summary>
public sealed class EngineTime
{
    /// <summary>Length of one physics step in scaled seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>A longer frame is cut to this, so a stall does not skip the game forward.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    private readonly List<Func<bool>> _holds = [];
    private float _timeScale = 1f;
    private float _frameDelta;
    private double _sceneLoadedAt;

    /// <summary>Scaled seconds of this frame; inside physics-step hooks, the step length.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Real seconds of this frame, after the cap.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled seconds since the active scene was loaded.</summary>
    public double TimeSinceSceneLoad => Time - _sceneLoadedAt;

    /// <summary>Frames begun since the engine started; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while physics-step hooks and the simulation run.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>How fast scaled time runs; 0 freezes the game. Negative values read as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>True while a hold stops scaled time, whatever the time scale says.</summary>
    public bool IsHeld
    {
        get
        {
            foreach (var hold in _holds)
            {
                if (hold())
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>
    /// Stops scaled time for as long as <paramref name="isHolding"/> answers true, the way a phone stops
    /// the game while another screen (a full-screen ad) covers it. The time scale itself is untouched.
    /// </summary>
    public void AddHold(Func<bool> isHolding) => _holds.Add(isHolding);

    internal void BeginFrame(float realDelta)
    {
        var capped = float.IsFinite(realDelta) && realDelta > 0f ? Math.Min(realDelta, MaxDeltaTime) : 0f;
        FrameCount++;
        UnscaledDeltaTime = capped;
        UnscaledTime += capped;
        _frameDelta = IsHeld ? 0f : capped * _timeScale;
        Time += _frameDelta;
    }

    internal void MarkSceneLoaded() => _sceneLoadedAt = Time;
}
