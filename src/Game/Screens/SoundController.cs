using CityFare.Game.State;
using CityFare.Platform.Audio;
using CityFare.Platform.Engine;

namespace CityFare.Game.Screens;

/// <summary>
/// The game's one player of music and effects. Music goes through <see cref="audioSourceBG"/>,
/// effects through the audio source on the controller's own object, so a new effect cuts the one
/// playing. Whether anything may sound is read from the stored "Music" and "Sound" switches on
/// every call: exactly 1 means on.
/// </summary>
public sealed class SoundController : Component
{
    private static SoundController? _instance;

    public AudioClip? bgMainMenu;
    public AudioClip? bgGamePlay;
    public AudioClip? levelComplete;
    public AudioClip? normalClick;
    public AudioClip? levelFail;
    public AudioClip? horn;
    public AudioClip? pickUp;
    public AudioClip? fare;
    public AudioClip? timeBonus;
    public AudioClip? crash;

    /// <summary>Plays the music clips; set in the scene.</summary>
    public AudioSource? audioSourceBG;

    /// <summary>Plays the effect clips: the audio source of this controller's own object, taken on the first frame.</summary>
    public AudioSource? audioSource;

    /// <summary>
    /// The process-wide controller, empty until the first controller has had its first frame.
    /// A destroyed one, or one left by an engine that is no longer running, reads as empty.
    /// </summary>
    public static SoundController? instance =>
        Alive(_instance) && !_instance.SceneObject.IsDestroyed && ReferenceEquals(_instance.Engine, Engine.Current) ? _instance : null;

    public void playBGMainMenu() => PlayMusic(bgMainMenu);

    public void playBGGamePlay() => PlayMusic(bgGamePlay);

    /// <summary>Plays the current music clip, continuing it where it was paused.</summary>
    public void resumeBGSound()
    {
        if (!MusicOn || audioSourceBG is null)
        {
            return;
        }
        if (audioSourceBG.IsPaused)
        {
            audioSourceBG.UnPause();
        }
        else
        {
            audioSourceBG.Play();
        }
    }

    public void pauseBGSound() => audioSourceBG?.Pause();

    public void StopMusic() => audioSourceBG?.Stop();

    /// <summary>Music loudness, 0 … 1.</summary>
    public void setBGSound(float volume)
    {
        if (audioSourceBG is not null)
        {
            audioSourceBG.Volume = volume;
        }
    }

    public void playNormalClickSound() => PlayEffect(normalClick);

    public void hornSound() => PlayEffect(horn);

    public void levelCompleteSound() => PlayEffect(levelComplete);

    public void levelFailSound() => PlayEffect(levelFail);

    public void pickUpSound() => PlayEffect(pickUp);

    public void fareSound() => PlayEffect(fare);

    public void timeBonusSound() => PlayEffect(timeBonus);

    public void crashSound() => PlayEffect(crash);

    public void StopSound() => audioSource?.Stop();

    protected override void OnFirstFrame()
    {
        SceneObject.SurviveSceneChanges();
        _instance = this;
        audioSource = GetComponent<AudioSource>();
    }

    private static bool MusicOn => Constants.IsMusicOn() == 1;

    private static bool SoundOn => Constants.IsSoundOn() == 1;

    private void PlayMusic(AudioClip? clip)
    {
        if (!MusicOn || audioSourceBG is null)
        {
            return;
        }
        audioSourceBG.Clip = clip;
        audioSourceBG.Play();
    }

    private void PlayEffect(AudioClip? clip)
    {
        if (!SoundOn || audioSource is null)
        {
            return;
        }
        audioSource.Clip = clip;
        audioSource.Play();
    }
}
