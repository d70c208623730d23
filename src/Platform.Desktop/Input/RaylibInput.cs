/*
 * Polls Raylib for the state of the mapped keys, three mouse buttons, the pointer and gamepad 0,
 * and writes it into the InputState that the caller passes to Feed. The tables pair engine names
 * with Raylib codes and are built once, when the class is initialised; Feed walks them on each
 * call. The key table also serves GlfwEventTap, which Feed attaches when it meets a new window
 * handle, before it samples. Sampling goes on whether or not the tap attached.
 */
using CityFare.Platform.Diagnostics;
using CityFare.Platform.Input;
using Raylib_cs;
using PadAxis = CityFare.Platform.Input.GamepadAxis;
using PadButton = CityFare.Platform.Input.GamepadButton;
using PlatformMouse = CityFare.Platform.Input.MouseButton;

namespace CityFare.Platform.Desktop.Input;

/// <summary>
/// Copies Raylib's keyboard, mouse and first-gamepad state into the engine's input model once a
/// frame; where it can, the window's key and button events are queued as well (<see cref="GlfwEventTap"/>).
/// </summary>
internal static class RaylibInput
{
    /// <summary>
    /// Each Raylib code may appear only once here, because Feed turns the table into a dictionary
    /// keyed by that code and a duplicate would throw.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();
    /// <summary>
    /// Handle of the last window a tap was tried on; it starts at zero, so nothing is attached
    /// while Raylib reports no window.
    /// </summary>
    private static nint _tappedWindow;

    private static readonly (PadButton Button, Raylib_cs.GamepadButton Raylib)[] PadButtons =
    [
        (PadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (PadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (PadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (PadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1),
        (PadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (PadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (PadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (PadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (PadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (PadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (PadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (PadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
    ];

    /// <summary>
    /// Trigger marks the axes whose −1 … 1 range Feed rescales to 0 … 1; sticks pass through
    /// unchanged.
    /// </summary>
    private static readonly (PadAxis Axis, Raylib_cs.GamepadAxis Raylib, bool Trigger)[] Axes =
    [
        (PadAxis.LeftX, Raylib_cs.GamepadAxis.LeftX, false),
        (PadAxis.LeftY, Raylib_cs.GamepadAxis.LeftY, false),
        (PadAxis.RightX, Raylib_cs.GamepadAxis.RightX, false),
        (PadAxis.RightY, Raylib_cs.GamepadAxis.RightY, false),
        (PadAxis.LeftTrigger, Raylib_cs.GamepadAxis.LeftTrigger, true),
        (PadAxis.RightTrigger, Raylib_cs.GamepadAxis.RightTrigger, true),
    ];

    /// <summary>
    /// Pass the same InputState for as long as a window lives: the tap keeps the one it was given
    /// when attached.
    /// </summary>
    public static void Feed(InputState input, PlatformLog log)
    {
        unsafe
        {
            // Once per window (a process may open another): GLFW's key codes are Raylib's.
            var window = (nint)Raylib.GetWindowHandle();
            if (window != _tappedWindow)
            {
                // Stored before the attempt, so a failed attach is not retried, or logged again,
                // on every frame.
                _tappedWindow = window;
                GlfwEventTap.TryAttach(input, Keys.ToDictionary(k => (int)k.Raylib, k => k.Key), log);
            }
        }
        foreach (var (key, rl) in Keys)
        {
            input.SetKey(key, Raylib.IsKeyDown(rl));
        }
        input.SetMouseButton(PlatformMouse.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetMouseButton(PlatformMouse.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouseButton(PlatformMouse.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        input.SetPointer(Raylib.GetMousePosition());
        var pad = Raylib.IsGamepadAvailable(0);
        input.SetGamepadConnected(pad);
        foreach (var (button, rl) in PadButtons)
        {
            // Without a pad each button is written as up, so one held when the pad is unplugged
            // does not stay down.
            input.SetGamepadButton(button, pad && Raylib.IsGamepadButtonDown(0, rl));
        }
        foreach (var (axis, rl, trigger) in Axes)
        {
            // For a trigger, −1 gives 0, 0 gives 0.5 and 1 gives 1. A missing pad reads as 0,
            // which would come out half pressed, hence the second check of pad.
            var v = pad ? Raylib.GetGamepadAxisMovement(0, rl) : 0f;
            // Raylib reports triggers as −1 (released) … 1 (pressed).
            input.SetGamepadAxis(axis, trigger ? (pad ? (v + 1f) * 0.5f : 0f) : v);
        }
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
        {
            // The offset from A carries over, so Key.C (2 past A) gives KeyboardKey.A + 2; this
            // needs both enums to keep their letters consecutive and in the same order, as do the
            // digit and function key loops.
            list.Add((k, KeyboardKey.A + (k - Key.A)));
        }
        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            list.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        }
        for (var k = Key.F1; k <= Key.F12; k++)
        {
            list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        }
        // These are paired by name, with no reliance on enum order. A key missing from the table
        // is neither sampled nor passed on by the tap.
        list.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return [.. list];
    }
}
