using System.Diagnostics.CodeAnalysis;
using CityFare.Game.State;
using CityFare.Kit.Analytics;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;
using CityFare.Platform.UI;

namespace CityFare.Game.Screens;

/// <summary>
/// The level list's mode switch: one button per game mode, in mode order. Pressing one writes
/// its number into <see cref="Constants.gameMode"/> and sends "gamemode-n-selected"; the chosen one is drawn lit.
/// </summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Scene-configured fields.")]
[SuppressMessage("Performance", "CA1819:Properties should not return arrays", Justification = "Scene-configured arrays.")]
public sealed class GameModeSwitch : Component
{
    /// <summary>Element i chooses game mode i.</summary>
    public UiButton[] modeButtons = [];

    public Color chosenColor = Color.White;

    public Color otherColor = Color.Gray;

    public void Choose(int mode)
    {
        if (mode < 0 || mode >= modeButtons.Length)
        {
            return;
        }
        MenuClick.Play();
        Constants.gameMode = mode;
        RkAnalyticsManager.Instance.LogEvent(RkAnalyticsEvent.GameModeSelected, mode);
        ShowChoice();
    }

    /// <summary>Lights the button of the mode in force.</summary>
    public void ShowChoice()
    {
        for (var i = 0; i < modeButtons.Length; i++)
        {
            if (modeButtons[i].TargetImage is { } image)
            {
                image.Color = i == Constants.gameMode ? chosenColor : otherColor;
            }
        }
    }

    protected override void OnEnabled() => ShowChoice();
}
