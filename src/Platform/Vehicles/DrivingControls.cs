using CityFare.Platform.Engine;
using CityFare.Platform.Input;
using CityFare.Platform.UI;

namespace CityFare.Platform.Vehicles;

/// <summary>
/// The driving controls: on-screen steer left and right, gas, brake and handbrake buttons held
/// down with the mouse or a touch (make them not navigable, so keys never focus them), the keyboard (arrows or WASD, space for the handbrake, R to put
/// the car back on its wheels) and a gamepad (left stick, right trigger gas, left trigger brake,
/// X or B handbrake, Y reset). It sits on the controls canvas; while that is inactive the
/// player's car gets no input.
/// </summary>
public sealed class DrivingControls : Component
{
    private long _resetFrame = -1;

    public UiButton? SteerLeftButton { get; set; }

    public UiButton? SteerRightButton { get; set; }

    public UiButton? GasButton { get; set; }

    public UiButton? BrakeButton { get; set; }

    public UiButton? HandbrakeButton { get; set; }

    /// <summary>The driver's wish right now; a reset is handed out once per frame.</summary>
    public DrivingInput Read()
    {
        var input = Engine.Input;
        var steer = input.Horizontal + (Held(SteerRightButton) ? 1f : 0f) - (Held(SteerLeftButton) ? 1f : 0f);
        var vertical = input.Vertical;
        var gas = MathF.Max(MathF.Max(vertical, 0f), input.GetGamepadAxis(GamepadAxis.RightTrigger));
        var brake = MathF.Max(MathF.Max(-vertical, 0f), input.GetGamepadAxis(GamepadAxis.LeftTrigger));
        if (Held(GasButton))
        {
            gas = 1f;
        }
        if (Held(BrakeButton))
        {
            brake = 1f;
        }
        var handbrake = input.GetKey(Key.Space)
            || input.GetGamepadButton(GamepadButton.X)
            || input.GetGamepadButton(GamepadButton.B)
            || Held(HandbrakeButton);
        var reset = (input.GetKeyDown(Key.R) || input.GetGamepadButtonDown(GamepadButton.Y)) && _resetFrame != Engine.Time.FrameCount;
        if (reset)
        {
            _resetFrame = Engine.Time.FrameCount;
        }
        return new DrivingInput(Math.Clamp(steer, -1f, 1f), Math.Clamp(gas, 0f, 1f), Math.Clamp(brake, 0f, 1f), handbrake, reset);
    }

    protected internal override void OnEnabled() => VehicleRegistry.Of(Engine).Add(this);

    protected internal override void OnDisabled() => VehicleRegistry.Of(Engine).Remove(this);

    private static bool Held(UiButton? button) => button is { State: UiButtonState.Pressed, IsActiveAndEnabled: true };
}
