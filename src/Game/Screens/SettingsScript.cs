using CityFare.Game.State;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;
using CityFare.Platform.UI;

namespace CityFare.Game.Screens;

/// <summary>
/// The settings screen: the effects, music and level-music toggles, each with an icon of its state,
/// then the display choices, "quality" and the frame limit, each a button reading its value.
/// The icons are shown as the images' override sprites, so the images' own sprites stay as set.
/// </summary>
public sealed class SettingsScript : Component
{
    /// <summary>[0] effects on, [1] effects off, [2] music on, [3] music off.</summary>
    public Sprite?[] btnImgList = new Sprite?[4];

    public UiImage? soundImg;

    public UiImage? musicImg;

    /// <summary>Icon of the level-music toggle; it shows the music icons.</summary>
    public UiImage? levelMusicImg;

    public UiText? qualityText;

    public UiText? frameLimitText;

    public void UI_Update()
    {
        if (soundImg is not null)
        {
            soundImg.OverrideSprite = Icon(Constants.IsSoundOn() == 1 ? 0 : 1);
        }
        if (musicImg is not null)
        {
            musicImg.OverrideSprite = Icon(Constants.IsMusicOn() == 1 ? 2 : 3);
        }
        if (levelMusicImg is not null)
        {
            levelMusicImg.OverrideSprite = Icon(Constants.IsLevelMusicOn() == 1 ? 2 : 3);
        }
        if (qualityText is not null)
        {
            qualityText.Text = DisplayChoices.IsQuality(Engine) ? "On" : "Off";
        }
        if (frameLimitText is not null)
        {
            frameLimitText.Text = DisplayChoices.LimitText(DisplaySettings.Of(Engine).FrameLimit);
        }
    }

    public void QualityBtnClick()
    {
        DisplayChoices.ToggleQuality(Engine);
        MenuClick.Play();
        UI_Update();
    }

    public void FrameLimitBtnClick()
    {
        DisplayChoices.NextFrameLimit(Engine);
        MenuClick.Play();
        UI_Update();
    }

    public void SoundBtnClick()
    {
        Constants.SetSound(Constants.IsSoundOn() == 1 ? 0 : 1);
        MenuClick.Play();
        UI_Update();
    }

    public void MusicBtnClick()
    {
        if (Constants.IsMusicOn() == 1)
        {
            Constants.SetMusic(0);
            SoundController.instance?.StopMusic();
        }
        else
        {
            Constants.SetMusic(1);
            SoundController.instance?.playBGMainMenu();
        }
        MenuClick.Play();
        UI_Update();
    }

    /// <summary>The level music's own switch; it is heard from the next level started.</summary>
    public void LevelMusicBtnClick()
    {
        Constants.SetLevelMusic(Constants.IsLevelMusicOn() == 1 ? 0 : 1);
        MenuClick.Play();
        UI_Update();
    }

    protected override void OnFirstFrame() => UI_Update();

    private Sprite? Icon(int index) => index < btnImgList.Length ? btnImgList[index] : null;
}
