/*
 * Drives the settings panel and the music controller on a headless host and checks the recorded
 * audio events, the stored preferences and the texts the panel shows. Every test but the countdown
 * one starts with Begin, which restarts the game, clears away the first menu's tune and opens a
 * bare scene with the panel in it. A second Begin in the same test acts as the next run and must
 * pick up what the first one stored. Sound, Settings and Events are looked up at each use, so they
 * follow the current run and scene, while a reference kept in a local belongs to the run it was
 * taken in.
 */
using Vrumble.Engine;
using Vrumble.Engine.Backends.Headless;
using Vrumble.Game.Tests.Race;

namespace Vrumble.Game.Tests.Menus;

/// <summary>
/// The tests work on static state such as the current controllers, the preferences and the scene
/// manager, so they share one xUnit collection and do not run in parallel with the others in it.
/// </summary>
[Collection("Game")]
public class SoundSettingsTests : IDisposable
{
    const string Scene = "SettingsTest";
    const string Panel = SettingsPanelBuilder.RootName + "/Panel";

    readonly GameFixture game = new(start: false);

    public void Dispose() => game.Dispose();

    static MusicSoundController Sound => MusicSoundController.current!;

    /// <summary>
    /// Found by name at each call, so after a scene reload this is the new panel. With no panel in
    /// the scene it throws.
    /// </summary>
    static SettingsCanvasController Settings => GameObject.Find(SettingsPanelBuilder.RootName)!.GetComponent<SettingsCanvasController>()!;

    List<AudioEvent> Events => game.host.recordingAudio.events;

    /// <summary>Starts a run and opens a bare scene holding the settings panel, open, with the menu tune asked for.</summary>
    void Begin()
    {
        // Stored preferences outlive Restart, and the tests that call Begin twice depend on that.
        game.Restart();
        game.StartGame();
        // The first menu's road sets and plays its race tune; the tests start from silence after it.
        game.host.Step(3);
        // The clip is cleared as well as stopped, so the next request counts as a different tune
        // and really starts. The log is cleared last, which keeps this stop out of it.
        Sound.musicSource!.Stop();
        Sound.musicSource.clip = null;
        Events.Clear();
        // The builder runs at each load of the scene, so a language switch that reloads it gets a
        // freshly built panel.
        SceneManager.Register(Scene, () =>
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            SettingsPanelBuilder.Build();
        });
        SceneManager.LoadScene(Scene);
        game.host.Step(2);
        Settings.Open();
        Sound.PlayMenuBackgroundMusic();
        game.host.Step();
    }

    /// <summary>
    /// Clicks the screen point where the object lies, not its handler, so the object must exist and
    /// be reachable. The extra frame lets the click take effect before the caller asserts.
    /// </summary>
    void Click(string path)
    {
        Assert.True(UiQuery.TryGetScreenPoint(GameObject.Find(path), out var at), "nothing to click at " + path);
        game.host.Click(at);
        game.host.Step();
    }

    [Fact]
    public void Sound_off_stops_the_tune_silences_every_sound_and_is_remembered_after_a_restart()
    {
        Begin();
        // The default of -1 tells a stored 1 from a key that was never written.
        Assert.Equal(1, PlayerPrefs.GetInt(PlayerPrefsKeys.soundMode, -1));
        Assert.Contains(Events, e => e is { kind: "play", clip: "MenuTheme", loop: true });
        Assert.Equal("Sound on", Settings.soundText!.text);

        Click(Panel + "/SoundButton");
        Assert.Contains(Events, e => e is { kind: "stop", clip: "MenuTheme" });
        Assert.False(Sound.musicSource!.isPlaying);
        Assert.Equal((0, 0), (Sound.GetSoundMode(), PlayerPrefs.GetInt(PlayerPrefsKeys.soundMode, -1)));
        Assert.Equal(("Sound off", "SoundOff"), (Settings.soundText!.text, Settings.soundImage!.sprite!.name));

        // MenuTheme's play is already logged; without clearing it the check for silence below
        // would fail.
        Events.Clear();
        Sound.PlaySound("star004");
        GameServices.current.sound.PlayPick();
        Assert.Empty(game.host.recordingAudio.played);

        // A new run: the tune is set but never starts, and the panel shows the switch off.
        Begin();
        Sound.PlayGameBackgroundMusic("RaceCity");
        Sound.PlaySound("pickItem003");
        game.host.Step();
        Assert.Empty(game.host.recordingAudio.played);
        Assert.Equal("RaceCity", Sound.musicSource!.clip!.name);
        Assert.Equal(("Sound off", "SoundOff"), (Settings.soundText!.text, Settings.soundImage!.sprite!.name));

        // On again: the tune that is set starts, and sounds play over it.
        Click(Panel + "/SoundButton");
        // The whole list is compared in order: the tune first, then one sound, and nothing else.
        Assert.Equal(["RaceCity", "pickItem003"], game.host.recordingAudio.played);
        Assert.Equal(1, PlayerPrefs.GetInt(PlayerPrefsKeys.soundMode, -1));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_start_countdown_ticks_and_sounds_go_only_while_the_stored_switch_is_on(int stored)
    {
        game.Restart();
        game.StartGame();
        // Written while a run is live, then followed by a restart, because the switch has to come
        // from storage and not from the running controller.
        PlayerPrefs.SetInt(PlayerPrefsKeys.soundMode, stored);
        // A new run reads the switch the last one stored.
        game.Restart();
        var race = RaceRun.Open(game, 0, f =>
        {
            f.SettleFirstMenu();
            PlayerPrefs.SetInt(PlayerPrefsKeys.gameMode, 0);
            RaceRun.HelpSeen(f);
        });
        Assert.Equal(stored, Sound.GetSoundMode());
        // The pause runs in scaled time, so dividing by the time scale gives host seconds, with
        // one more as margin. A pause of 3 at scale 1.5 would take 2 seconds, so 3 are stepped.
        game.host.StepSeconds(race.startPauseTime / Time.timeScale + 1);
        Assert.False(race.startPause);

        var played = game.host.recordingAudio.played.ToArray();
        if (stored == 1) Assert.Equal(["countdown", "countdown", "countdown", "go"], played.Where(n => n is "countdown" or "go"));
        // Off: not a sound from start-up, the first menu or the race.
        else Assert.Empty(played);
    }

    [Fact]
    public void Tunes_change_only_when_a_different_one_is_asked_for_and_a_pause_halves_them()
    {
        Begin();
        // Begin has already asked for this tune, so this is the repeat, and it must add no second
        // play event.
        Sound.PlayMenuBackgroundMusic();
        Assert.Single(Events, e => e.kind == "play");

        Sound.PlayGameBackgroundMusic("RaceForest");
        // Volume events share the log, so they are filtered out. The old tune has to stop before
        // the new one plays.
        Assert.Equal(["play:MenuTheme", "stop:MenuTheme", "play:RaceForest"],
            Events.Where(e => e.kind is "play" or "stop").Select(e => e.kind + ":" + e.clip));
        Assert.True(Sound.musicSource!.isPlaying);

        GlobalController.current!.Pause();
        Assert.Equal(0.5f, Events.Last(e => e.kind == "volume").volume);
        GlobalController.current!.UnPause();
        Assert.Equal(1f, Events.Last(e => e.kind == "volume").volume);

        // A missing tune leaves the playing one alone.
        Sound.PlayGameBackgroundMusic("NoSuchTune");
        Assert.Equal("RaceForest", Sound.musicSource!.clip!.name);
        Assert.True(Sound.musicSource!.isPlaying);
    }

    [Fact]
    public void The_master_volume_follows_the_slider_and_is_kept_for_the_next_run()
    {
        Begin();
        var slider = Settings.volumeSlider!;
        Assert.Equal(1f, slider.value);
        // Setting the value is enough to reach the listener and the preferences; no drag is
        // needed.
        slider.value = 0.4f;
        Assert.Equal(0.4f, AudioListener.volume, 3);
        Assert.Equal(0.4f, PlayerPrefs.GetFloat(MusicSoundController.masterVolumeKey), 3);

        Begin();
        Assert.Equal(0.4f, AudioListener.volume, 3);
        Assert.Equal(0.4f, Settings.volumeSlider!.value, 3);
        // The new run's tune starts at the stored 0.4 at once, not at full volume with a later
        // correction.
        Assert.Equal(0.4f, Events.Single(e => e.kind == "play").volume, 3);
    }

    [Fact]
    public void A_language_button_reopens_the_scene_with_its_texts_in_the_new_language()
    {
        Begin();
        Assert.Equal(("Settings", "Volume", "Language"), (Settings.settingsText!.text, Settings.volumeText!.text, Settings.languageText!.text));
        // Kept to prove that the switch rebuilt the panel instead of changing its texts in place.
        var before = Settings;

        Click(Panel + "/Russian");
        game.host.Step(2);
        Assert.Equal(Scene, SceneManager.GetActiveScene().name);
        Assert.NotSame(before, Settings);
        // Only Begin opens the panel, so the rebuilt one is closed.
        Assert.False(Settings.isOpen);
        Assert.Equal(("Настройки", "Громкость", "Язык", "Звук вкл."),
            (Settings.settingsText!.text, Settings.volumeText!.text, Settings.languageText!.text, Settings.soundText!.text));
        Assert.Equal("Russian", GlobalController.current!.currLang);
        // The language in use wears the tick.
        Assert.NotNull(GameObject.Find(Panel + "/Russian/Checkmark"));
        Assert.Null(GameObject.Find(Panel + "/English/Checkmark"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_race_scene_reopened_for_a_language_keeps_its_menu_mode(bool asMenu)
    {
        Begin();
        // The static flag is set before the load. Running with both values shows that the reload
        // keeps it, where a single value could match a default by chance.
        GameController.openAsMenu = asMenu;
        SceneManager.LoadScene(SceneNames.GameScene);
        game.host.Step(3);
        // The panel is built by hand here, since the builder registered in Begin belongs to the
        // other scene.
        var settings = SettingsPanelBuilder.Build();
        game.host.Step();

        settings.SwitchLang("Russian");
        game.host.Step(3);
        Assert.Equal(SceneNames.GameScene, SceneManager.GetActiveScene().name);
        Assert.Equal(asMenu, GameController.openAsMenu);
    }
}
