using CityFare.Platform.Input;

namespace CityFare.Platform.UI;

/// <summary>
/// The mouse over the UI: which button is under it, which one it pressed, and the click when it
/// is released over the button it pressed.
/// </summary>
internal sealed class UiPointerInput
{
    private UiButton? _held;

    public UiButton? Hovered { get; private set; }

    public void Update(UiSystem ui, InputState input)
    {
        var hover = ui.ButtonAt(input.PointerPosition);
        if (hover != Hovered)
        {
            if (Hovered is not null)
            {
                Hovered.IsHovered = false;
            }
            Hovered = hover;
            if (hover is not null)
            {
                hover.IsHovered = true;
            }
        }
        if (_held is not null && !_held.IsActiveAndEnabled)
        {
            Release();
        }
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            Release();
            ui.Focus(null);
            if (hover is not null)
            {
                _held = hover;
                hover.HeldByPointer = true;
            }
        }
        else if (_held is not null && !input.GetMouseButton(MouseButton.Left))
        {
            var pressed = _held;
            Release();
            if (pressed == hover)
            {
                pressed.Click();
            }
        }
    }

    private void Release()
    {
        if (_held is not null)
        {
            _held.HeldByPointer = false;
            _held = null;
        }
    }
}
