/*
 * Checks that SoundController and SettingsScript obey the stored sound and music switches, and
 * that the display choices take effect when they should. The rig has to exist first, because the
 * tests then take the controller from the static SoundController.instance. Effects share one audio
 * source and music has another; their state is read directly, and Advance moves the mixer on by a
 * chosen time. Clicks make sounds too, so a test that expects silence stops the effects source
 * beforehand.
 */
using CityFare.Game.Screens;
using CityFare.Game.State;
using CityFare.Game.Tests.Menus;
using CityFare.Platform.Audio;
using CityFare.Platform.Rendering;

namespace CityFare.Game.Tests.Screens;

public sealed class SoundAndSettingsTests
{
    [Fact]
    public void With_music_never_stored_the_menu_music_stays_silent_and_the_icon_shows_off()
    {
        // Storing the first-play mark makes this start look like a later one, so the switches are
        // not given their first-run values and music stays unset.
        using var rig = MenuRig.AtMainMenu(prefs: p => p.SetInt(SplashScript.FirstPlayKey, 1));
        var sound = SoundController.instance!;

        sound.playBGMainMenu();
        var settings = OpenSettings(rig);

        Assert.False(sound.audioSourceBG!.IsPlaying);
        // The picture list holds sound on, sound off, music on and music off at 0 to 3; with
        // nothing stored both icons show off.
        Assert.Same(settings.btnImgList[3], settings.musicImg!.OverrideSprite);
        Assert.Same(settings.btnImgList[1], settings.soundImg!.OverrideSprite);
        Assert.NotSame(settings.musicImg.OverrideSprite, settings.musicImg.Sprite);
    }

    [Fact]
    public void Effects_play_only_while_sound_is_exactly_one()
    {
        using var rig = MenuRig.AtMainMenu(prefs: p =>
        {
            p.SetInt(SplashScript.FirstPlayKey, 1);
            // 2 is neither on nor off. It must count as off, so the click that opens the settings
            // stays silent, and the toggle then moves it to 1.
            p.SetInt(Constants.SoundKey, 2);
        });
        var settings = OpenSettings(rig);
        var effects = SoundController.instance!.audioSource!;
        Assert.False(effects.IsPlaying);

        rig.Click(settings.SceneObject, "Card/SoundToggleRow/SoundToggle");

        Assert.Equal(1, Constants.IsSoundOn());
        // The switch is stored before the toggle's own click sound is tried, so turning sound on
        // can be heard.
        Assert.True(effects.IsPlaying);
        Assert.Same(settings.btnImgList[0], settings.soundImg!.OverrideSprite);
    }

    [Fact]
    public void Turning_effects_off_is_silent()
    {
        using var rig = MenuRig.AtMainMenu();
        var settings = OpenSettings(rig);
        var effects = SoundController.instance!.audioSource!;
        // The click that opened the settings was heard, so it is stopped here; anything playing
        // afterwards would come from the toggle.
        effects.Stop();

        rig.Click(settings.SceneObject, "Card/SoundToggleRow/SoundToggle");

        Assert.Equal(0, Constants.IsSoundOn());
        Assert.False(effects.IsPlaying);
        Assert.Same(settings.btnImgList[1], settings.soundImg!.OverrideSprite);
    }

    [Fact]
    public void The_music_toggle_stops_the_music_and_restarts_the_menu_music_from_its_beginning()
    {
        using var rig = MenuRig.AtMainMenu();
        var sound = SoundController.instance!;
        var music = sound.audioSourceBG!;
        var settings = OpenSettings(rig);
        rig.Host.RunSeconds(0.5);
        Advance(rig, 0.5);
        // Makes sure that the music is well past its start; otherwise the check for under 0.05
        // below would not tell a restart from a resume.
        Assert.True(music.Time > 0.4f);

        rig.Click(settings.SceneObject, "Card/MusicToggleRow/MusicToggle");
        Assert.Equal(0, Constants.IsMusicOn());
        Assert.False(music.IsPlaying);
        Assert.Same(settings.btnImgList[3], settings.musicImg!.OverrideSprite);

        rig.Click(settings.SceneObject, "Card/MusicToggleRow/MusicToggle");
        Assert.Equal(1, Constants.IsMusicOn());
        Assert.True(music.IsPlaying);
        // Turning music on picks the menu clip again and plays it from the start, unlike
        // resumeBGSound, which continues.
        Assert.Same(sound.bgMainMenu, music.Clip);
        Assert.True(music.Time < 0.05f, "the menu music did not start from its beginning");
        Assert.Same(settings.btnImgList[2], settings.musicImg.OverrideSprite);
    }

    [Fact]
    public void A_click_during_the_horn_cuts_the_horn()
    {
        using var rig = MenuRig.AtMainMenu();
        var sound = SoundController.instance!;

        sound.hornSound();
        Assert.Same(sound.horn, sound.audioSource!.Clip);
        sound.playNormalClickSound();

        Assert.Same(sound.normalClick, sound.audioSource.Clip);
        Assert.True(sound.audioSource.IsPlaying);
        // No one-shots means that the click took over the source's clip. Played as a one-shot, it
        // would mix with the horn instead of cutting it.
        Assert.Equal(0, sound.audioSource.OneShotCount);
    }

    [Theory]
    [InlineData(nameof(SoundController.levelCompleteSound))]
    [InlineData(nameof(SoundController.levelFailSound))]
    [InlineData(nameof(SoundController.hornSound))]
    [InlineData(nameof(SoundController.playNormalClickSound))]
    public void Every_effect_obeys_the_sound_switch(string effect)
    {
        using var rig = MenuRig.AtMainMenu();
        var sound = SoundController.instance!;
        Action play = effect switch
        {
            nameof(SoundController.levelCompleteSound) => sound.levelCompleteSound,
            nameof(SoundController.levelFailSound) => sound.levelFailSound,
            nameof(SoundController.hornSound) => sound.hornSound,
            _ => sound.playNormalClickSound,
        };
        // Clears any effect still sounding from the menu, so the silence below is the switch's
        // doing.
        sound.StopSound();
        Constants.SetSound(0);
        play();
        Assert.False(sound.audioSource!.IsPlaying);

        // The same call must now be heard, which shows that the silence before came from the
        // switch and not from a missing clip.
        Constants.SetSound(1);
        play();
        Assert.True(sound.audioSource.IsPlaying);
    }

    [Fact]
    public void Pausing_and_resuming_continues_the_music_where_it_was()
    {
        using var rig = MenuRig.AtMainMenu();
        var sound = SoundController.instance!;
        var music = sound.audioSourceBG!;
        // Moves the music off zero; at zero, resuming and restarting would look the same.
        Advance(rig, 1.0);

        sound.pauseBGSound();
        var at = music.Time;
        // Output time goes on while the music is paused, and its position must not.
        Advance(rig, 1.0);
        Assert.Equal(at, music.Time);
        sound.resumeBGSound();

        Assert.True(music.IsPlaying);
        Assert.Equal(at, music.Time);
        sound.setBGSound(0.2f);
        Assert.Equal(0.2f, music.Volume);
    }

    [Fact]
    public void The_level_music_replaces_the_menu_music()
    {
        using var rig = MenuRig.AtMainMenu();
        var sound = SoundController.instance!;

        sound.playBGGamePlay();

        Assert.Same(sound.bgGamePlay, sound.audioSourceBG!.Clip);
        Assert.True(sound.audioSourceBG.IsPlaying);
    }

    [Fact]
    public void The_frame_limit_steps_through_the_offered_limits_at_once_and_quality_is_kept_for_the_next_start()
    {
        using var rig = MenuRig.AtMainMenu();
        var settings = OpenSettings(rig);
        var display = DisplaySettings.Of(rig.Engine);
        // Four clicks from 60 go once round the list: 120, 0 for unlimited, 30, and 60 again.
        Assert.Equal(("60 fps", "Off"), (settings.frameLimitText!.Text, settings.qualityText!.Text));

        var seen = new List<(int, string)>();
        for (var i = 0; i < 4; i++)
        {
            rig.Click(settings.SceneObject, "Card/FrameLimitChoiceRow/FrameLimitChoice");
            // Pairs the live limit with its label after each click, so both must change at once.
            seen.Add((display.FrameLimit, settings.frameLimitText.Text));
        }
        rig.Click(settings.SceneObject, "Card/QualityChoiceRow/QualityChoice");

        Assert.Equal([(120, "120 fps"), (0, "Unlimited"), (30, "30 fps"), (60, "60 fps")], seen);
        Assert.Equal("On", settings.qualityText.Text);
        // The window keeps its smoothing until the next start, which reads the stored choices.
        Assert.Equal(AntiAliasing.EdgeFilter, display.AntiAliasing);
        // Acts out the next start: a new settings object takes the service's place and Load fills
        // it from the preferences. The stored 30 differs from the 60 last clicked, which proves
        // that the value is read from there, and the multisampling comes from the quality click.
        var next = new DisplaySettings();
        rig.Engine.Preferences.SetInt(DisplayChoices.FrameLimitKey, 30);
        rig.Engine.Services.Set(next);
        DisplayChoices.Load(rig.Engine);
        Assert.Equal((30, AntiAliasing.Multisample), (next.FrameLimit, next.AntiAliasing));
    }

    /// <summary>
    /// Needs the main menu showing. The click plays the click sound when sound is on.
    /// </summary>
    private static SettingsScript OpenSettings(MenuRig rig)
    {
        rig.Click(rig.Menus._mainmenuScreen!, "SettingsButton");
        return rig.Menus._settingsScreen!.GetComponent<SettingsScript>()!;
    }

    /// <summary>Lets the audio output play on for a while, as the sound device would.</summary>
    private static void Advance(MenuRig rig, double seconds) => AudioMixer.Of(rig.Engine).Advance(seconds);
}
