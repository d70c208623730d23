/*
 * Turns key and gamepad state into focus moves and clicks on the focused button. Each Update first
 * lets go of a button whose keys are up, then handles a new press, and looks for a navigation move
 * only when there was no press. The held button and the last stick direction are kept between
 * updates.
 */
using CityFare.Platform.Input;

namespace CityFare.Platform.UI;

/// <summary>
/// Keyboard and gamepad over the UI: Tab, arrows, the d-pad and the left stick move the focus;
/// Enter or A clicks the focused button and holds it down until released.
/// </summary>
internal sealed class UiKeyInput
{
    private const float StickThreshold = 0.5f;

    private UiButton? _held;
    private UiNavigation _stick = UiNavigation.None;

    public void Update(UiSystem ui, InputState input)
    {
        // Enter and A share one hold, so it ends only when both are up.
        if (_held is not null && !input.GetKey(Key.Enter) && !input.GetGamepadButton(GamepadButton.A))
        {
            Release();
        }
        var focused = ui.FocusedButton;
        if (focused is not null && (input.GetKeyDown(Key.Enter) || input.GetGamepadButtonDown(GamepadButton.A)))
        {
            // The hold is recorded before the click runs the button's handlers, so they already
            // see the button as held.
            _held = focused;
            focused.HeldByKey = true;
            focused.Click();
            // Returning here leaves the stored stick direction untouched, so a stick pushed during
            // this update can still move the focus in the next one.
            return;
        }
        var direction = NavigationPressed(input);
        if (direction != UiNavigation.None)
        {
            ui.MoveFocus(direction);
        }
    }

    public void Release()
    {
        if (_held is not null)
        {
            _held.HeldByKey = false;
            _held = null;
        }
    }

    private UiNavigation NavigationPressed(InputState input)
    {
        var stick = StickDirection(input);
        // Only a change of direction counts, so a stick kept to the right moves the focus once and
        // must return or turn before it moves again.
        var stickPressed = stick != _stick ? stick : UiNavigation.None;
        // Stored before the keys are checked, so a stick change that coincides with a key press is
        // used up and not replayed later.
        _stick = stick;
        if (input.GetKeyDown(Key.Tab))
        {
            return input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? UiNavigation.Previous : UiNavigation.Next;
        }
        if (input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(GamepadButton.DPadLeft))
        {
            return UiNavigation.Left;
        }
        if (input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(GamepadButton.DPadRight))
        {
            return UiNavigation.Right;
        }
        if (input.GetKeyDown(Key.Up) || input.GetGamepadButtonDown(GamepadButton.DPadUp))
        {
            return UiNavigation.Up;
        }
        if (input.GetKeyDown(Key.Down) || input.GetGamepadButtonDown(GamepadButton.DPadDown))
        {
            return UiNavigation.Down;
        }
        return stickPressed;
    }

    private static UiNavigation StickDirection(InputState input)
    {
        var x = input.GetGamepadAxis(GamepadAxis.LeftX);
        var y = input.GetGamepadAxis(GamepadAxis.LeftY);
        if (MathF.Abs(x) < StickThreshold && MathF.Abs(y) < StickThreshold)
        {
            return UiNavigation.None;
        }
        // The larger deflection wins and a tie goes to the horizontal: (0.6, 0.6) is Right, (-0.4,
        // 0.7) is Down.
        if (MathF.Abs(x) >= MathF.Abs(y))
        {
            return x < 0f ? UiNavigation.Left : UiNavigation.Right;
        }
        // The stick's y axis points down.
        return y < 0f ? UiNavigation.Up : UiNavigation.Down;
    }
}
