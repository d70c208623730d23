using CityFare.Game.State;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;
using CityFare.Platform.UI;

namespace CityFare.Game.Screens;

/// <summary>
/// The settings screen: an effects toggle and a music toggle, each with an icon of its state.
/// The icons are shown as the images' override sprites, so the images' own sprites stay as set.
/// </summary>
public sealed class SettingsScript : Component
{
    /// <summary>[0] effects on, [1] effects off, [2] music on, [3] music off.</summary>
    public Sprite?[] btnImgList = new Sprite?[4];

    public UiImage? soundImg;

    public UiImage? musicImg;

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

    protected override void OnFirstFrame() => UI_Update();

    private Sprite? Icon(int index) => index < btnImgList.Length ? btnImgList[index] : null;
}
