using System.Globalization;
using CityFare.Game.State;
using CityFare.Kit.Ads;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;
using CityFare.Platform.UI;

namespace CityFare.Game.Screens;

/// <summary>
/// The level list: opens the buttons of the unlocked levels (unlocked face, number, earned
/// stars), slides between its two pages, and opens one more level for a watched video.
/// Buttons of locked levels keep the look the scene gave them.
/// </summary>
public sealed class LevelSelectionScript : Component
{
    public const string OneLevelUnlockedLine = "One Level Unlocked";

    /// <summary>Seconds one page slide takes.</summary>
    public const float PageSlideSeconds = 0.5f;

    public const string LabelChildName = "Text";
    public const string StarChildPrefix = "Star";

    public SceneObject? levelsGroup1;
    public SceneObject? levelsGroup2;
    public SceneObject? leftShifterBtn;
    public SceneObject? rightShifterBtn;

    /// <summary>The level buttons in level order.</summary>
    public SceneObject[] buttons = [];

    /// <summary>Face of an unlocked level button.</summary>
    public Sprite? lvlButton;

    public SceneObject? rightPos;
    public SceneObject? leftPos;

    /// <summary>"Complete a level to open the next one": shown while a level is still locked.</summary>
    public SceneObject? hint;

    /// <summary>The stored key of a level's star count: the 0-based index, then "_Star_".</summary>
    public static string StarKey(int levelIndex) => LevelStars.Key(levelIndex);

    /// <summary>Opens the unlocked levels' buttons, after applying the unlock-all and unlock-one flags.</summary>
    public void UpdateLevelsUI()
    {
        var prefs = Engine.Preferences;
        const int lastLevel = Constants.TOTAL_LEVELS - 1;
        if (prefs.GetInt(Constants.kKEYUNLOCKALLLEVELS) == 1)
        {
            prefs.SetInt(Constants.kKEYMaxUnlockedLvl, lastLevel);
        }
        else if (prefs.GetInt(Constants.kKEYUNLOCKONELEVEL) == 1 && prefs.GetInt(Constants.kKEYMaxUnlockedLvl) < lastLevel)
        {
            prefs.SetInt(Constants.kKEYMaxUnlockedLvl, prefs.GetInt(Constants.kKEYMaxUnlockedLvl) + 1);
            // One video opens one level: the flag is spent once its level is open.
            prefs.SetInt(Constants.kKEYUNLOCKONELEVEL, 0);
        }
        var max = prefs.GetInt(Constants.kKEYMaxUnlockedLvl);
        hint?.SetActive(max < Constants.TOTAL_LEVELS - 1);
        if (max < 0)
        {
            return;
        }
        for (var i = 0; i <= max && i < buttons.Length; i++)
        {
            if (buttons[i] is { IsDestroyed: false } button)
            {
                OpenButton(button, i, prefs.GetInt(StarKey(i)));
            }
        }
    }

    /// <summary>Refreshes; the unlock-all flag is read by the refresh itself.</summary>
    public void UnlockAllLevels() => UpdateLevelsUI();

    public void RightShifterClick()
    {
        Slide(levelsGroup1, rightPos);
        Slide(levelsGroup2, leftPos);
        SetInteractable(rightShifterBtn, false);
        SetInteractable(leftShifterBtn, true);
    }

    public void LeftShifterClick()
    {
        Slide(levelsGroup1, leftPos);
        Slide(levelsGroup2, rightPos);
        SetInteractable(rightShifterBtn, true);
        SetInteractable(leftShifterBtn, false);
    }

    /// <summary>Offers a rewarded video; a completed one opens the next level at once.</summary>
    public void UnlockOneLevelByRewardedVideo()
    {
        MenuClick.Play();
        RkAdsManager.Instance.ShowRewardedVideo(PlaceholderName.LvlSelectionRewarded, OnUnlockVideoDone);
    }

    protected override void OnEnabled()
    {
        Place(levelsGroup1, leftPos);
        Place(levelsGroup2, rightPos);
        SetInteractable(rightShifterBtn, true);
        SetInteractable(leftShifterBtn, false);
        UpdateLevelsUI();
    }

    private void OnUnlockVideoDone(string adState, string adTag)
    {
        if (adState != RkAdsManager.RewardedAdState)
        {
            return;
        }
        Engine.Log.Info(OneLevelUnlockedLine);
        Engine.Preferences.SetInt(Constants.kKEYUNLOCKONELEVEL, 1);
        // A reward that arrives after the menu has gone opens its level at the next visit.
        if (!IsDestroyed)
        {
            UpdateLevelsUI();
        }
    }

    private void OpenButton(SceneObject button, int index, int stars)
    {
        if (button.GetComponent<UiButton>() is { } ui)
        {
            ui.Interactable = true;
        }
        if (button.GetComponent<UiImage>() is { } image)
        {
            image.Sprite = lvlButton;
        }
        if (button.FindChild(LabelChildName)?.GetComponent<UiText>() is { } label)
        {
            label.Text = (index + 1).ToString(CultureInfo.InvariantCulture);
        }
        // Looks at the children that are there, so a huge stored count costs nothing extra.
        foreach (var child in button.Children)
        {
            if (StarNumber(child.Name) is { } k && k <= stars)
            {
                child.SetActive(true);
            }
        }
    }

    /// <summary>k for a child named "Star" + k (k ≥ 1, plain decimal), else null.</summary>
    private static int? StarNumber(string name)
    {
        if (!name.StartsWith(StarChildPrefix, StringComparison.Ordinal))
        {
            return null;
        }
        var digits = name.AsSpan(StarChildPrefix.Length);
        if (digits.IsEmpty || digits[0] == '0' || !int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var k))
        {
            return null;
        }
        return k;
    }

    private static void Place(SceneObject? group, SceneObject? marker)
    {
        if (group is null || marker is null)
        {
            return;
        }
        // A slide still running from the last visit would carry the page away again.
        UiTween.Cancel(group);
        group.Transform.LocalPosition = marker.Transform.LocalPosition;
    }

    private static void Slide(SceneObject? group, SceneObject? marker)
    {
        if (group is not null && marker is not null)
        {
            UiTween.MoveLocal(group, marker.Transform.LocalPosition, PageSlideSeconds);
        }
    }

    private static void SetInteractable(SceneObject? shifter, bool interactable)
    {
        if (shifter?.GetComponent<UiButton>() is { } button)
        {
            button.Interactable = interactable;
        }
    }
}
