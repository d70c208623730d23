using CityFare.Platform.Engine;
using CityFare.Platform.Input;

namespace CityFare.Game.Level;

/// <summary>The HUD's keys: H or the gamepad's left bumper sounds the horn while the HUD is up.</summary>
public sealed class HudShortcuts : Component
{
    public GamePlayUIManager? Ui { get; set; }

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (Ui is not null && (input.GetKeyDown(Key.H) || input.GetGamepadButtonDown(GamepadButton.LeftBumper)))
        {
            Ui.PlayHornSound();
        }
    }
}
