using System.Numerics;
using CityFare.Platform.Engine;

namespace CityFare.Game.Feedback;

/// <summary>
/// Shakes the camera it sits on for a moment, by turning it a little after the chase camera has
/// placed it. The turn is taken back before the next frame's placing, so the chase camera's
/// own easing never sees it. Add it after the chase camera, so its late hook runs later.
/// </summary>
public sealed class CameraShake : Component
{
    private Quaternion _applied = Quaternion.Identity;
    private float _strength;
    private float _duration;
    private float _left;
    private float _time;

    /// <summary>Starts a shake of up to <paramref name="degrees"/> that dies away over <paramref name="seconds"/>.</summary>
    public void Shake(float degrees, float seconds)
    {
        _strength = degrees;
        _duration = MathF.Max(0.01f, seconds);
        _left = _duration;
    }

    public bool Shaking => _left > 0f;

    protected override void OnFrame() => TakeBack();

    protected override void OnDisabled() => TakeBack();

    protected override void OnLateFrame()
    {
        var dt = Engine.Time.UnscaledDeltaTime;
        if (_left <= 0f || dt <= 0f)
        {
            return;
        }
        _left -= dt;
        _time += dt;
        var fade = MathF.Max(0f, _left / _duration);
        var amount = _strength * fade * fade * MathF.PI / 180f;
        // Sines at unrelated rates give a jolt that does not look like a wobble.
        var yaw = MathF.Sin(_time * 53f) * amount;
        var pitch = MathF.Sin(_time * 71f + 1.3f) * amount * 0.8f;
        var roll = MathF.Sin(_time * 37f + 2.1f) * amount * 0.6f;
        _applied = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
        Transform.Rotation *= _applied;
    }

    private void TakeBack()
    {
        if (_applied != Quaternion.Identity)
        {
            Transform.Rotation *= Quaternion.Inverse(_applied);
            _applied = Quaternion.Identity;
        }
    }
}
