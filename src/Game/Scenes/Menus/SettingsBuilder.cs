using System.Numerics;
using CityFare.Game.Scenes.Art;
using CityFare.Game.Screens;
using CityFare.Game.State;
using CityFare.Platform.Engine;
using CityFare.Platform.UI;

namespace CityFare.Game.Scenes.Menus;

/// <summary>
/// The settings card: the sound-effects and music toggles with their state icons, "Share play statistics", then
/// "quality" and the frame limit.
/// </summary>
internal static class SettingsBuilder
{
    public static SceneObject Build(SceneObject canvas, MenusManager menus)
    {
        var screen = MenuUi.Stretch(canvas, "Settings");
        MenuUi.Dimmer(screen);
        var card = MenuUi.Card(screen, "Card", Vector2.Zero, new Vector2(620f, 700f));
        MenuUi.Title(card, "Settings", new Vector2(0f, 295f));
        MenuUi.RoundButton(card, "CloseButton", new Vector2(262f, 303f), 56f, MenuPalette.Red, MenuIcons.Close)
            .AddHandler(() => menus.backToMainMenuFrom(screen));

        var sound = Toggle(card, "SoundToggle", "Sound effects", new Vector2(0f, 200f));
        var music = Toggle(card, "MusicToggle", "Music", new Vector2(0f, 108f));
        var share = Choice(card, "ShareStatsChoice", "Share play statistics", new Vector2(0f, 16f));
        var quality = Choice(card, "QualityChoice", "Quality", new Vector2(0f, -76f));
        var limit = Choice(card, "FrameLimitChoice", "Frame limit", new Vector2(0f, -168f));
        MenuUi.Label(card, "Note", "Your choices are kept; quality applies from the next start.", 20f, MenuPalette.Muted, new Vector2(0f, -254f), new Vector2(560f, 28f));
        MenuUi.Label(card, "Version", "Version " + GameVersion.Text, 16f, MenuPalette.Muted, new Vector2(0f, -284f), new Vector2(540f, 22f));

        var settings = screen.AddComponent<SettingsScript>(s =>
        {
            s.btnImgList = [MenuIcons.SoundOn, MenuIcons.SoundOff, MenuIcons.MusicOn, MenuIcons.MusicOff];
            s.soundImg = sound.Icon;
            s.musicImg = music.Icon;
            s.shareStatsText = share.Value;
            s.qualityText = quality.Value;
            s.frameLimitText = limit.Value;
        });
        sound.Button.AddHandler(settings.SoundBtnClick);
        music.Button.AddHandler(settings.MusicBtnClick);
        share.Button.AddHandler(settings.ShareStatsBtnClick);
        quality.Button.AddHandler(settings.QualityBtnClick);
        limit.Button.AddHandler(settings.FrameLimitBtnClick);
        MenuUi.OnBack(screen, () => menus.backToMainMenuFrom(screen));
        screen.SetActive(false);
        return screen;
    }

    /// <summary>A row with a caption and a button that reads the current value and steps to the next.</summary>
    private static (UiButton Button, UiText Value) Choice(SceneObject card, string name, string caption, Vector2 position)
    {
        var row = MenuUi.Node(card, name + "Row", position, new Vector2(520f, 84f));
        MenuUi.Panel(row, MenuPalette.Inset, 24f);
        MenuUi.Label(row, "Caption", caption, 28f, MenuPalette.Light, new Vector2(-90f, 0f), new Vector2(300f, 50f), bold: true, UiTextAlignment.MiddleLeft);
        var button = MenuUi.Button(row, name, new Vector2(150f, 0f), new Vector2(180f, 60f), MenuPalette.Yellow, "", fontSize: 26f);
        var value = button.SceneObject.FindChild("Label")!.GetComponent<UiText>()!;
        return (button, value);
    }

    /// <summary>A row with a caption and a round toggle button whose icon shows the state.</summary>
    private static (UiButton Button, UiImage Icon) Toggle(SceneObject card, string name, string caption, Vector2 position)
    {
        var row = MenuUi.Node(card, name + "Row", position, new Vector2(520f, 84f));
        MenuUi.Panel(row, MenuPalette.Inset, 24f);
        MenuUi.Label(row, "Caption", caption, 28f, MenuPalette.Light, new Vector2(-70f, 0f), new Vector2(340f, 50f), bold: true, UiTextAlignment.MiddleLeft);
        var button = MenuUi.RoundButton(row, name, new Vector2(190f, 0f), 70f, MenuPalette.Yellow, MenuIcons.SoundOn);
        var icon = button.SceneObject.FindChild("Icon")!.GetComponent<UiImage>()!;
        return (button, icon);
    }
}
