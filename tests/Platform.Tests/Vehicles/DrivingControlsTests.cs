/*
 * Checks how keys, a gamepad and on-screen buttons turn into a DrivingInput. The tests put raw
 * input into the headless host, run a frame so that it takes effect, and read the controls
 * themselves; the on-screen test instead lets the car read them and looks at the car's Input.
 * Reading uses up a pending reset, which is why the constructor takes the car off the controls.
 */
using System.Numerics;
using CityFare.Platform.Input;
using CityFare.Platform.UI;
using CityFare.Platform.Vehicles;

namespace CityFare.Platform.Tests.Vehicles;

public sealed class DrivingControlsTests : IDisposable
{
    /// <summary>
    /// Settling is skipped because the tests that read the controls do not depend on where the car
    /// stands. Field initializers run before the constructor body, so the rig exists when the
    /// constructor uses it.
    /// </summary>
    private readonly DrivingRig _rig = new(settle: false);

    // The car reads the controls every physics step; keep it off them while a test reads them itself.
    public DrivingControlsTests() => _rig.Car.IsPlayerCar = false;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The arguments are steer, throttle, brake, handbrake and reset, with steering negative to the
    /// left. The whole value is compared, so a key that also moved another control would fail.
    /// </summary>
    public static TheoryData<Key, DrivingInput> Keys => new()
    {
        { Key.W, new DrivingInput(0f, 1f, 0f, false, false) },
        { Key.Up, new DrivingInput(0f, 1f, 0f, false, false) },
        { Key.S, new DrivingInput(0f, 0f, 1f, false, false) },
        { Key.Down, new DrivingInput(0f, 0f, 1f, false, false) },
        { Key.A, new DrivingInput(-1f, 0f, 0f, false, false) },
        { Key.Left, new DrivingInput(-1f, 0f, 0f, false, false) },
        { Key.D, new DrivingInput(1f, 0f, 0f, false, false) },
        { Key.Right, new DrivingInput(1f, 0f, 0f, false, false) },
        { Key.Space, new DrivingInput(0f, 0f, 0f, true, false) },
        { Key.R, new DrivingInput(0f, 0f, 0f, false, true) },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_key_asks_for_its_control(Key key, DrivingInput expected)
    {
        _rig.Hold(key);
        _rig.Host.RunFrame(DrivingRig.Step);

        Assert.Equal(expected, _rig.Controls.Read());
    }

    [Fact]
    public void A_reset_is_handed_out_once_per_frame_and_only_on_the_press()
    {
        _rig.Hold(Key.R);
        _rig.Host.RunFrame(DrivingRig.Step);
        Assert.True(_rig.Controls.Read().Reset);
        // The first read took the press, so a second one in the same frame gets nothing. R is
        // still down in the next frame, where the third read shows that holding it is not a new
        // press.
        Assert.False(_rig.Controls.Read().Reset);
        _rig.Host.RunFrame(DrivingRig.Step);
        Assert.False(_rig.Controls.Read().Reset);
    }

    [Fact]
    public void The_gamepad_steers_with_the_stick_and_drives_with_the_triggers()
    {
        var pad = _rig.Host.Input;
        pad.SetGamepadConnected(true);
        pad.SetGamepadAxis(GamepadAxis.LeftX, 0.6f);
        pad.SetGamepadAxis(GamepadAxis.RightTrigger, 0.8f);
        pad.SetGamepadAxis(GamepadAxis.LeftTrigger, 0.25f);
        pad.SetGamepadButton(GamepadButton.B, true);
        _rig.Host.RunFrame(DrivingRig.Step);

        var input = _rig.Controls.Read();
        // Stick and trigger values come through unscaled: 0.6 on the stick is 0.6 of steering.
        Assert.Equal((0.6f, 0.8f, 0.25f, true), (input.Steer, input.Throttle, input.Brake, input.Handbrake));
    }

    [Fact]
    public void On_screen_buttons_held_with_the_mouse_drive_the_car()
    {
        // Here the car does the reading, so it has to be the player's car again.
        _rig.Car.IsPlayerCar = true;
        _rig.Canvas.AddComponent<Canvas>();
        var gas = Button("Gas", 1100f, 40f);
        var right = Button("Right", 200f, 40f);
        _rig.Controls.GasButton = gas;
        _rig.Controls.SteerRightButton = right;
        _rig.Controls.BrakeButton = Button("Brake", 950f, 40f);

        // The pointer presses the gas button and stays down on it: the car pulls away.
        _rig.Host.Input.SetPointer(new Vector2(1150f, 720f - 80f));
        _rig.Host.Input.SetMouseButton(MouseButton.Left, true);
        _rig.Drive(1.5f);
        Assert.True(gas.IsHeld);
        Assert.Equal(1f, _rig.Car.Input.Throttle);
        Assert.True(_rig.Car.ForwardSpeed > 8f);

        // Dragged off the button, it no longer pushes.
        _rig.Host.Input.SetPointer(new Vector2(640f, 300f));
        _rig.Drive(0.1f);
        Assert.Equal(DrivingInput.None, _rig.Car.Input);
    }

    /// <summary>
    /// Anchor and pivot are both bottom left, so x and y give the lower left corner of a 100 by 80
    /// button.
    /// </summary>
    private UiButton Button(string name, float x, float y)
    {
        var obj = _rig.Canvas.CreateChild(name);
        obj.AddComponent<UiRect>(r =>
        {
            r.SetAnchor(UiAnchor.BottomLeft, new Vector2(100f, 80f));
            r.Pivot = UiAnchor.BottomLeft;
            r.AnchoredPosition = new Vector2(x, y);
        });
        obj.AddComponent<UiImage>();
        return obj.AddComponent<UiButton>(b => b.Navigable = false);
    }
}
