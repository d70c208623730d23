using System.Numerics;
using CityFare.Platform.Engine;

namespace CityFare.Platform.Animation;

/// <summary>What a clip does when its time passes its length.</summary>
public enum AnimationWrap
{
    /// <summary>Plays once, holds the last pose and stops.</summary>
    Once,

    Loop,

    /// <summary>Plays forwards, then backwards, and so on.</summary>
    PingPong,

    /// <summary>Plays once and keeps holding the last pose while counted as playing.</summary>
    ClampForever,
}

/// <summary>
/// A named animation: curves over time that pose the objects below the animated one, each
/// addressed by a path of child names ("" for the animated object itself, "Arm/Hand" below it).
/// Curves are functions of seconds into the clip; <see cref="Keyframes"/> builds them from keys.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = [];

    public AnimationClip(string name, float length, AnimationWrap wrap = AnimationWrap.Once)
    {
        Name = name;
        Length = float.IsFinite(length) && length > 0f ? length : 0f;
        Wrap = wrap;
    }

    public string Name { get; }

    /// <summary>Seconds; 0 makes a clip that shows its first pose.</summary>
    public float Length { get; }

    public AnimationWrap Wrap { get; set; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    public AnimationClip Position(string path, Func<float, Vector3> curve) => Add(new AnimationTrack(path, curve, null, null, null));

    public AnimationClip Rotation(string path, Func<float, Quaternion> curve) => Add(new AnimationTrack(path, null, curve, null, null));

    public AnimationClip Scale(string path, Func<float, Vector3> curve) => Add(new AnimationTrack(path, null, null, curve, null));

    /// <summary>A curve that sets anything on the addressed object (a UI element's size, a material's colour).</summary>
    public AnimationClip Custom(string path, Action<SceneObject, float> apply) => Add(new AnimationTrack(path, null, null, null, apply));

    /// <summary>The clip's own time for <paramref name="elapsed"/> seconds of playing, after wrapping.</summary>
    public float WrapTime(float elapsed)
    {
        if (Length <= 0f)
        {
            return 0f;
        }
        return Wrap switch
        {
            AnimationWrap.Loop => elapsed % Length,
            AnimationWrap.PingPong => PingPong(elapsed),
            _ => MathF.Min(elapsed, Length),
        };
    }

    /// <summary>True when a clip that plays once has reached its end.</summary>
    public bool IsFinished(float elapsed) => Wrap == AnimationWrap.Once && elapsed >= Length;

    private float PingPong(float elapsed)
    {
        var t = elapsed % (2f * Length);
        return t <= Length ? t : 2f * Length - t;
    }

    private AnimationClip Add(AnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }
}

/// <summary>One object's curves in a clip.</summary>
public sealed record AnimationTrack(
    string Path,
    Func<float, Vector3>? Position,
    Func<float, Quaternion>? Rotation,
    Func<float, Vector3>? Scale,
    Action<SceneObject, float>? Custom)
{
    /// <summary>Poses <paramref name="target"/> at clip time <paramref name="time"/>.</summary>
    public void Apply(SceneObject target, float time)
    {
        var t = target.Transform;
        if (Position is not null)
        {
            t.LocalPosition = Position(time);
        }
        if (Rotation is not null)
        {
            t.LocalRotation = Rotation(time);
        }
        if (Scale is not null)
        {
            t.LocalScale = Scale(time);
        }
        Custom?.Invoke(target, time);
    }
}
