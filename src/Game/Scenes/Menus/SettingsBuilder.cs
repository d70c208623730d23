using System.Numerics;
using CityFare.Game.Scenes.Art;
using CityFare.Game.Screens;
using CityFare.Game.State;
using CityFare.Platform.Engine;
using CityFare.Platform.UI;

namespace CityFare.Game.Scenes.Menus;

/// <summary>The settings card: the sound-effects, music and level-music toggles with their state icons, then "quality" and the frame limit.</summary>
internal static class SettingsBuilder
{
    /// <summary>Height of one row and the step from one row to the next.</summary>
    private const float RowHeight = 72f;
    private const float RowPitch = 80f;

    /// <summary>Rows on the card, top down: the sound toggles, then the display choices.</summary>
    private const int RowCount = 5;

    public static SceneObject Build(SceneObject canvas, MenusManager menus)
    {
        var screen = MenuUi.Stretch(canvas, "Settings");
        MenuUi.Dimmer(screen);
        // The card grows with its rows: the title above them, the note and the version below. It sits
        // half the banner's height up, so a sixth row still clears the banner.
        var height = 90f + RowCount * RowPitch + 66f;
        var top = height / 2f;
        var card = MenuUi.Card(screen, "Card", new Vector2(0f, 29f), new Vector2(620f, height));
        MenuUi.Title(card, "Settings", new Vector2(0f, top - 50f));
        MenuUi.RoundButton(card, "CloseButton", new Vector2(262f, top - 44f), 56f, MenuPalette.Red, MenuIcons.Close)
            .AddHandler(() => menus.backToMainMenuFrom(screen));

        Vector2 At(int row) => new(0f, top - 90f - RowPitch / 2f - row * RowPitch);
        var sound = Toggle(card, "SoundToggle", "Sound effects", At(0));
        var music = Toggle(card, "MusicToggle", "Music", At(1));
        var levelMusic = Toggle(card, "LevelMusicToggle", "Level music", At(2));
        var quality = Choice(card, "QualityChoice", "Quality", At(3));
        var limit = Choice(card, "FrameLimitChoice", "Frame limit", At(4));
        MenuUi.Label(card, "Note", "Your choices are kept; quality applies from the next start.", 20f, MenuPalette.Muted, new Vector2(0f, -top + 44f), new Vector2(560f, 28f));
        MenuUi.Label(card, "Version", "Version " + GameVersion.Text, 16f, MenuPalette.Muted, new Vector2(0f, -top + 18f), new Vector2(540f, 22f));

        var settings = screen.AddComponent<SettingsScript>(s =>
        {
            s.btnImgList = [MenuIcons.SoundOn, MenuIcons.SoundOff, MenuIcons.MusicOn, MenuIcons.MusicOff];
            s.soundImg = sound.Icon;
            s.musicImg = music.Icon;
            s.levelMusicImg = levelMusic.Icon;
            s.qualityText = quality.Value;
            s.frameLimitText = limit.Value;
        });
        sound.Button.AddHandler(settings.SoundBtnClick);
        music.Button.AddHandler(settings.MusicBtnClick);
        levelMusic.Button.AddHandler(settings.LevelMusicBtnClick);
        quality.Button.AddHandler(settings.QualityBtnClick);
        limit.Button.AddHandler(settings.FrameLimitBtnClick);
        MenuUi.OnBack(screen, () => menus.backToMainMenuFrom(screen));
        screen.SetActive(false);
        return screen;
    }

    /// <summary>A row with a caption and a button that reads the current value and steps to the next.</summary>
    private static (UiButton Button, UiText Value) Choice(SceneObject card, string name, string caption, Vector2 position)
    {
        var row = MenuUi.Node(card, name + "Row", position, new Vector2(520f, RowHeight));
        MenuUi.Panel(row, MenuPalette.Inset, 24f);
        MenuUi.Label(row, "Caption", caption, 30f, MenuPalette.Light, new Vector2(-90f, 0f), new Vector2(300f, 50f), bold: true, UiTextAlignment.MiddleLeft);
        var button = MenuUi.Button(row, name, new Vector2(150f, 0f), new Vector2(180f, 54f), MenuPalette.Yellow, "", fontSize: 26f);
        var value = button.SceneObject.FindChild("Label")!.GetComponent<UiText>()!;
        return (button, value);
    }

    /// <summary>A row with a caption and a round toggle button whose icon shows the state.</summary>
    private static (UiButton Button, UiImage Icon) Toggle(SceneObject card, string name, string caption, Vector2 position)
    {
        var row = MenuUi.Node(card, name + "Row", position, new Vector2(520f, RowHeight));
        MenuUi.Panel(row, MenuPalette.Inset, 24f);
        MenuUi.Label(row, "Caption", caption, 30f, MenuPalette.Light, new Vector2(-70f, 0f), new Vector2(340f, 50f), bold: true, UiTextAlignment.MiddleLeft);
        var button = MenuUi.RoundButton(row, name, new Vector2(190f, 0f), 60f, MenuPalette.Yellow, MenuIcons.SoundOn);
        var icon = button.SceneObject.FindChild("Icon")!.GetComponent<UiImage>()!;
        return (button, icon);
    }
}
