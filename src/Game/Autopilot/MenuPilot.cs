using CityFare.Game.Screens;
using CityFare.Game.State;
using CityFare.Platform.Engine;
using CityFare.Platform.UI;

namespace CityFare.Game.Autopilot;

/// <summary>
/// The autopilot's way through the main menu: play, the game mode and the level on the level
/// list, then the shop's play button, each by clicking the button a player would.
/// </summary>
internal sealed class MenuPilot
{
    private readonly Engine _engine;
    private long _pressedOnFrame = -10;

    public MenuPilot(Engine engine) => _engine = engine;

    /// <summary>The mode and level the menus are to open next.</summary>
    public int Mode { get; set; }

    public int Level { get; set; }

    /// <summary>Takes the next step through the menus; returns what it is doing, or null when no menu is up.</summary>
    public string? Step()
    {
        var menus = _engine.FindObjectOfType<MenusManager>();
        if (menus is null)
        {
            return null;
        }
        if (_engine.Time.FrameCount - _pressedOnFrame < 2 || Shown(menus._LoadingImage))
        {
            return "Opening the level";
        }
        if (Shown(menus._shopScreen))
        {
            var play = menus._shopScreen!.GetComponentInChildren<shop_script>()?.playButton;
            Press(play?.GetComponent<UiButton>());
            return "Leaving the shop";
        }
        if (Shown(menus._levelSelection))
        {
            var modes = menus._levelSelection!.GetComponentInChildren<GameModeSwitch>();
            if (modes is not null && Constants.gameMode != Mode && Mode < modes.modeButtons.Length)
            {
                Press(modes.modeButtons[Mode]);
                return "Choosing the game mode";
            }
            var levels = menus._levelSelection.GetComponentInChildren<LevelSelectionScript>();
            Press(Playable(levels?.buttons ?? [], Level));
            return "Choosing a level";
        }
        if (Shown(menus._mainmenuScreen))
        {
            Press(menus._mainmenuScreen!.GetComponentsInChildren<UiButton>().FirstOrDefault(b => b.ButtonNumber == 2));
            return "Pressing play";
        }
        return "Waiting for the menu";
    }

    /// <summary>The wanted level's button, or the last one that is open when it is still locked.</summary>
    private static UiButton? Playable(SceneObject[] buttons, int level)
    {
        UiButton? open = null;
        for (var i = 0; i < buttons.Length && i <= level; i++)
        {
            if (buttons[i].GetComponent<UiButton>() is { Interactable: true } button && buttons[i].ActiveInHierarchy)
            {
                open = button;
            }
        }
        return open;
    }

    private void Press(UiButton? button)
    {
        if (button is null || !button.Interactable || !button.IsActiveAndEnabled)
        {
            return;
        }
        _pressedOnFrame = _engine.Time.FrameCount;
        _engine.QueueClick(button.SceneObject);
    }

    private static bool Shown(SceneObject? screen) => screen is { ActiveInHierarchy: true };
}
