using System.Numerics;
using CityFare.Platform.Engine;

namespace CityFare.Platform.UI;

/// <summary>Which clock a tween runs on.</summary>
public enum UiTimeMode
{
    /// <summary>Real time: the tween moves while the game is frozen (menus entered with time scale 0).</summary>
    Unscaled,

    /// <summary>Scaled game time: the tween stands still at time scale 0.</summary>
    Scaled,
}

/// <summary>The easing curve of a UI tween.</summary>
public enum UiEase
{
    Linear,

    /// <summary>Slow start and end (quadratic).</summary>
    EaseInOut,

    /// <summary>Fast start, slow end (cubic).</summary>
    EaseOut,
}

/// <summary>
/// Moves a scene object's local position to a target over a duration: UI pages, and the menu's
/// vehicles alike. A new move of the same object replaces the running one and starts from
/// wherever the object is. The move begins on the frame after it was started and lands exactly
/// on the target when the duration is over.
/// </summary>
public sealed class UiTween
{
    private readonly long _startFrame;

    private UiTween(SceneObject target, Vector3 to, float duration, UiTimeMode timeMode, UiEase ease)
    {
        Target = target;
        From = target.Transform.LocalPosition;
        To = to;
        Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        TimeMode = timeMode;
        Ease = ease;
        _startFrame = target.Engine.Time.FrameCount;
    }

    public SceneObject Target { get; }

    public Vector3 From { get; }

    public Vector3 To { get; }

    public float Duration { get; }

    public UiTimeMode TimeMode { get; }

    public UiEase Ease { get; }

    public float Elapsed { get; private set; }

    /// <summary>True once it landed on the target, or was cancelled or replaced.</summary>
    public bool IsDone { get; private set; }

    public bool IsCancelled { get; private set; }

    /// <summary>Called once when the move lands (not when it is cancelled or replaced).</summary>
    public Action? OnComplete { get; set; }

    /// <summary>
    /// Starts moving <paramref name="target"/>'s local position to <paramref name="to"/> over
    /// <paramref name="seconds"/>; zero or less lands at once.
    /// </summary>
    public static UiTween MoveLocal(SceneObject target, Vector3 to, float seconds, UiTimeMode timeMode = UiTimeMode.Unscaled, UiEase ease = UiEase.EaseInOut)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tweens = UiTweenSystem.Of(target.Engine);
        tweens.CancelAll(target);
        var tween = new UiTween(target, to, seconds, timeMode, ease);
        if (tween.Duration <= 0f)
        {
            tween.Finish();
        }
        else
        {
            tweens.Add(tween);
        }
        return tween;
    }

    /// <summary>Stops every move of an object where it is.</summary>
    public static void Cancel(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        UiTweenSystem.Of(target.Engine).CancelAll(target);
    }

    public static bool IsMoving(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return UiTweenSystem.Of(target.Engine).IsMoving(target);
    }

    public void Cancel()
    {
        if (!IsDone)
        {
            IsDone = true;
            IsCancelled = true;
        }
    }

    /// <summary>Advances by this frame's time; false once done.</summary>
    internal bool Advance(EngineTime time)
    {
        if (IsDone)
        {
            return false;
        }
        if (Target.IsDestroyed)
        {
            Cancel();
            return false;
        }
        if (time.FrameCount == _startFrame)
        {
            return true;
        }
        Elapsed += TimeMode == UiTimeMode.Scaled ? time.DeltaTime : time.UnscaledDeltaTime;
        if (Elapsed >= Duration - 1e-5f)
        {
            Finish();
            return false;
        }
        Target.Transform.LocalPosition = Vector3.Lerp(From, To, Eased(Elapsed / Duration));
        return true;
    }

    private void Finish()
    {
        Elapsed = Duration;
        Target.Transform.LocalPosition = To;
        IsDone = true;
        try
        {
            OnComplete?.Invoke();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Target.Engine.Log.Error($"Tween of '{Target.Name}' completion threw: {ex}");
        }
    }

    private float Eased(float t) => Ease switch
    {
        UiEase.Linear => t,
        UiEase.EaseOut => 1f - (1f - t) * (1f - t) * (1f - t),
        _ => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
    };
}
