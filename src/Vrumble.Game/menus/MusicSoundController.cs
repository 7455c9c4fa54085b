using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The one sound controller of the run: the menu tune, the race tunes, the short interface and game
/// sounds, and the player's sound switch (music and sounds together, stored as "soundMode") with the
/// master volume beside it. Lives on the application controller's object, so it outlives every scene.
/// </summary>
public class MusicSoundController : Behaviour
{
    /// <summary>The run's sound controller (the services' sound).</summary>
    public static MusicSoundController? current
    {
        get => GameServices.current.sound.controller;
        private set => GameServices.current.sound.controller = value;
    }

    /// <summary>Stored master volume, 0..1 (float; absent means full volume).</summary>
    public const string masterVolumeKey = GameSettingsService.masterVolumeKey;

    private GameSettingsService settings => GameServices.current.settings;

    /// <summary>The menu tune; loaded from <see cref="backgroundMusicPath"/> + <see cref="menuMusicName"/> when not set.</summary>
    public AudioClip? menuBackgroundMusic;
    public string menuMusicName = "MenuTheme";
    public string backgroundMusicPath = "Music/";
    public string soundPath = "Sounds/";

    /// <summary>Plays the tunes, and the sounds as one-shots over them.</summary>
    public AudioSource? musicSource { get; private set; }

    public int _soundMode;

    /// <summary>Puts the controller beside the application controller; a second call finds the first.</summary>
    public static MusicSoundController AttachTo(GameObject host) =>
        host.GetComponent<MusicSoundController>() ?? host.AddComponent<MusicSoundController>();

    protected override void Awake()
    {
        current = this;
        musicSource = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        musicSource.loop = true;
        musicSource.playOnAwake = false;

        // The first run stores the switch as on.
        _soundMode = settings.soundMode;
        if (!PlayerPrefs.HasKey(PlayerPrefsKeys.soundMode)) settings.soundMode = _soundMode;
        settings.RestoreVolume();
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    public void PlayMenuBackgroundMusic()
    {
        menuBackgroundMusic ??= Resources.Load<AudioClip>(backgroundMusicPath + menuMusicName);
        SetTune(menuBackgroundMusic);
    }

    /// <summary>The race tune of a background (its music name, e.g. "RaceCity").</summary>
    public void PlayGameBackgroundMusic(string name) => SetTune(Resources.Load<AudioClip>(backgroundMusicPath + name));

    // A different tune replaces the one playing; the same tune carries on across scenes without restarting.
    private void SetTune(AudioClip? tune)
    {
        if (musicSource is null || tune is null) return;
        if (musicSource.clip != tune)
        {
            musicSource.Stop();
            musicSource.clip = tune;
        }
        if (!musicSource.isPlaying && _soundMode != 0) musicSource.Play();
    }

    /// <summary>A one-shot over the tune, by its name under <see cref="soundPath"/>; nothing while the switch is off.</summary>
    public void PlaySound(string name)
    {
        if (_soundMode != 1 || musicSource is null) return;
        var clip = Resources.Load<AudioClip>(soundPath + name);
        if (clip is not null) musicSource.PlayOneShot(clip);
    }

    public void SoundOn()
    {
        musicSource?.Play();
        _soundMode = 1;
        settings.soundMode = 1;
    }

    public void SoundOff()
    {
        musicSource?.Stop();
        _soundMode = 0;
        settings.soundMode = 0;
    }

    /// <summary>The game is paused: the tune goes on at half volume.</summary>
    public void Pause()
    {
        if (musicSource is not null) musicSource.volume = 0.5f;
    }

    public void UnPause()
    {
        if (musicSource is not null) musicSource.volume = 1f;
    }

    public int GetSoundMode() => _soundMode;

    /// <summary>The master volume of every sound, 0..1.</summary>
    public static float GetMasterVolume() => GameServices.current.settings.volume;

    /// <summary>Sets and stores the master volume of every sound.</summary>
    public static void SetMasterVolume(float volume) => GameServices.current.settings.volume = volume;
}
