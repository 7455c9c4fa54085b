/*
 * Drives the pause window through clicks, keys and loss of focus, and checks the clock, the window
 * and the navigation after each. A test opens a race, usually through TimerRun, waits until the
 * start countdown has released it, and then acts with Click or Tap, which also step the host so
 * that the game sees the input. Time.timeScale is the main witness: 0 while paused, the track's
 * own speed while running. Many tests set the track to 1.25, so that a return to the track's speed
 * can be told from a reset to 1.
 */
using Vrumble.Engine;
using Vrumble.Game.Tests.Race;

namespace Vrumble.Game.Tests.Timer;

[Collection("Game")]
public class PauseTests
{
    /// <summary>
    /// The window's buttons are found by their full path in the scene, so a test appends only the
    /// button's name.
    /// </summary>
    private const string Buttons = "PauseCanvas/PausePanel/PauseButtons/";

    /// <summary>
    /// Clicks at the screen point of the object found under the path, so the click takes the way of
    /// a player's click. The assert names the path when there is nothing to hit, and the step lets
    /// the game handle the click.
    /// </summary>
    private static void Click(GameFixture fx, string path)
    {
        Assert.True(UiQuery.TryGetScreenPoint(GameObject.Find(path), out var at), "nothing to click at " + path);
        fx.host.Click(at);
        fx.host.Step();
    }

    /// <summary>
    /// Steps once with the key down and once after its release, so the next Tap of the same key
    /// counts as a new press.
    /// </summary>
    private static void Tap(GameFixture fx, KeyCode key)
    {
        fx.host.Press(key);
        fx.host.Step();
        fx.host.Release(key);
        fx.host.Step();
    }

    [Fact]
    public void The_pause_button_stops_the_race_and_the_window_resumes_it_at_its_speed()
    {
        using var fx = new GameFixture();
        var race = TimerRun.Open(fx, f => RaceRun.Sql(f, "UPDATE Tracks SET TimeScale=1.25 WHERE PK=1"));
        TimerRun.UntilReleased(fx, race);
        var app = GlobalController.current!;

        Click(fx, "GameSceneCanvas/PauseButton");
        Assert.Equal(0f, Time.timeScale);
        Assert.True(race.pauseWindowOpen);
        Assert.Equal("PAUSE", race.PauseText!.text);
        Assert.Equal("Resume", race.ResumeText!.text);
        Assert.Equal("Garage", race.GarageText!.text);

        // A second pause while paused must not make the game remember a speed of 0.
        race.Pause();
        // These seconds pass while timeScale is 0, so pauseTime must be measured in real time. The
        // range leaves room for the extra steps taken by the clicks.
        fx.host.StepSeconds(2);
        Click(fx, Buttons + "ResumeButton");

        Assert.False(race.pauseWindowOpen);
        Assert.Equal(1.25f, Time.timeScale);
        Assert.InRange(app.pauseTime, 1.9f, 2.5f);
    }

    [Fact]
    public void Escape_pauses_only_a_released_running_race()
    {
        using var fx = new GameFixture();
        var race = TimerRun.Open(fx, f => RaceRun.Sql(f, "UPDATE Tracks SET TimeScale=1.25 WHERE PK=1"));
        // The recorder is in place before the first pause, so its list holds every group opened
        // from here on, and its length counts how often the pause window took over the navigation.
        var tv = RecordingNavigation.Install().groups;

        // During the start countdown the race is held: escape does nothing.
        fx.host.Step(10);
        Assert.True(race.startPause);
        Tap(fx, KeyCode.Escape);
        Assert.Equal(1.25f, Time.timeScale);
        Assert.False(race.pauseWindowOpen);

        TimerRun.UntilReleased(fx, race);
        Tap(fx, KeyCode.Escape);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(race.pauseWindowOpen);
        Assert.Equal([(race.PauseMenuUIHolder, 1)], tv);

        // Paused, escape belongs to the pause window: it resumes at the track's speed (and does not pause again).
        Tap(fx, KeyCode.Escape);
        // Still one entry: the press that resumed the race did not open the window again in the
        // same step.
        Assert.Single(tv);
        Assert.Equal(1.25f, Time.timeScale);
        Assert.False(race.pauseWindowOpen);
        Tap(fx, KeyCode.Escape);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(2, tv.Count);
    }

    // The race stops the clock under its pause window; whichever way the player leaves it, the next scene must
    // run at its own speed (a menu at 1, a new race at its track's), not stay frozen at 0.
    [Theory]
    [InlineData("HomeButton", SceneNames.MainMenuScene, 1f)]
    [InlineData("GarageButton", SceneNames.GarageScene, 1f)]
    [InlineData("RestartButton", SceneNames.GameScene, 1.25f)]
    public void Leaving_a_paused_race_gives_the_next_scene_its_own_speed(string button, string scene, float scale)
    {
        using var fx = new GameFixture();
        var race = TimerRun.Open(fx, f => RaceRun.Sql(f, "UPDATE Tracks SET TimeScale=1.25 WHERE PK=1"));
        TimerRun.UntilReleased(fx, race);
        Click(fx, "GameSceneCanvas/PauseButton");
        Assert.Equal(0f, Time.timeScale);

        Click(fx, Buttons + button);
        // After a restart the scene has the name it had before, so the name alone would be true at
        // once. The wait therefore also asks for a controller other than the old race.
        Assert.True(fx.host.StepUntil(() => SceneManager.GetActiveScene().name == scene
            && (scene != SceneNames.GameScene || GameController.current is { } next && next != race), 600), "never reached " + scene);
        // Through the new race's countdown too.
        fx.host.StepSeconds(6);

        Assert.Equal(scale, Time.timeScale);
        // A right timeScale could still go with a stopped clock, so the game time itself must
        // advance over ten steps.
        double before = Time.timeAsDouble;
        fx.host.Step(10);
        Assert.True(Time.timeAsDouble > before, "game time stands still in " + scene);
    }

    [Fact]
    public void The_second_players_keys_do_nothing_under_the_pause_window()
    {
        using var fx = new GameFixture();
        // Game mode 1 puts the second car under a player's keys. The help is marked as seen so
        // that no help window holds up the race.
        var race = RaceRun.Open(fx, 1, f =>
        {
            f.host.Step(3);
            RaceRun.HelpSeen(f);
        });
        TimerRun.UntilReleased(fx, race);
        var b = race.PlayerB;
        // Sets the ability up as ready, with the slider at 0.5. Firing empties the slider, so
        // Fired looks for a value below 0.1; Charge has to come before each key press whose effect
        // is tested.
        void Charge()
        {
            b.abilityButton!.interactable = true;
            b.abilitySlider!.value = 0.5f;
        }
        bool Fired() => b.abilitySlider!.value < 0.1f;
        int lane = b.currentLine;

        Click(fx, "GameSceneCanvas/PauseButton");
        Assert.True(race.pauseWindowOpen);
        Charge();
        foreach (var key in new[] { KeyCode.W, KeyCode.S, KeyCode.LeftShift }) Tap(fx, key);
        fx.host.Step(30);
        Assert.Equal(lane, b.currentLine);
        Assert.False(Fired());
        Assert.True(race.pauseWindowOpen);

        // The same keys work once the race runs again: the car moves and fires.
        Click(fx, Buttons + "ResumeButton");
        Tap(fx, KeyCode.W);
        fx.host.Step(30);
        // A car on an outer lane cannot move further out, so when W changes nothing, S must.
        if (b.currentLine == lane)
        {
            Tap(fx, KeyCode.S);
            fx.host.Step(30);
        }
        Assert.NotEqual(lane, b.currentLine);
        Charge();
        Tap(fx, KeyCode.LeftShift);
        Assert.True(Fired());
    }

    [Fact]
    public void The_countdown_ticks_three_times_and_sounds_go()
    {
        using var fx = new GameFixture();
        var race = TimerRun.Open(fx);
        // Runs half a second past the countdown so that the last sound is included. Other sounds
        // are filtered out, and the order of the four that remain is compared.
        fx.host.StepSeconds(race.startPauseTime + 0.5);

        var shots = fx.host.recordingAudio.played.Where(c => c is "countdown" or "go").ToList();
        Assert.Equal(["countdown", "countdown", "countdown", "go"], shots);
    }

    [Fact]
    public void Losing_the_focus_opens_the_pause_window_as_escape_would_and_only_once()
    {
        using var fx = new GameFixture();
        var race = TimerRun.Open(fx, f => RaceRun.Sql(f, "UPDATE Tracks SET TimeScale=1.25 WHERE PK=1"));
        var tv = RecordingNavigation.Install().groups;
        TimerRun.UntilReleased(fx, race);

        fx.host.SetFocus(false);
        fx.host.Step();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(race.pauseWindowOpen);
        Assert.Equal([(race.PauseMenuUIHolder, 1)], tv);
        Assert.Contains(fx.log, l => l.text == "Race paused: the window lost the focus");

        // Resumed while still away (a controller, a script): the race runs on; it is not paused again until the
        // player leaves once more.
        Tap(fx, KeyCode.Escape);
        // Thirty steps without focus show that the pause follows the moment of losing it, not the
        // state of being away. Gaining and losing it again then gives the second entry in the
        // list.
        fx.host.Step(30);
        Assert.Equal(1.25f, Time.timeScale);
        fx.host.SetFocus(true);
        fx.host.Step();
        fx.host.SetFocus(false);
        fx.host.Step();
        Assert.True(race.pauseWindowOpen);
        Assert.Equal(2, tv.Count);
    }

    /// <summary>
    /// Focus lost while the race is held must not open the window yet. What counts is the focus at
    /// the release: still away gives a paused race with scale 0, back in time gives a running one
    /// with scale 1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Focus_lost_in_the_countdown_pauses_at_the_start_only_if_the_player_is_still_away(bool backBeforeTheStart)
    {
        using var fx = new GameFixture();
        var race = TimerRun.Open(fx);
        fx.host.Step(10);
        Assert.True(race.startPause);

        fx.host.SetFocus(false);
        fx.host.Step(30);
        Assert.False(race.pauseWindowOpen);
        Assert.True(race.startPause);
        if (backBeforeTheStart) fx.host.SetFocus(true);
        TimerRun.UntilReleased(fx, race);
        fx.host.Step(2);

        Assert.Equal(!backBeforeTheStart, race.pauseWindowOpen);
        Assert.Equal(backBeforeTheStart ? 1f : 0f, Time.timeScale);
    }

    [Fact]
    public void Focus_lost_on_the_result_does_not_pause()
    {
        using var fx = new GameFixture();
        var race = TimerRun.Open(fx);
        TimerRun.UntilReleased(fx, race);
        race.GameOver(race.PlayerA);
        fx.host.Step();
        // The scale is taken after the race has ended but before the focus goes. That it is above
        // 0 shows that the result had not stopped the clock itself.
        float scale = Time.timeScale;

        fx.host.SetFocus(false);
        fx.host.StepSeconds(3);

        Assert.False(race.pauseWindowOpen);
        Assert.True(race.isGameOver);
        Assert.DoesNotContain(fx.log, l => l.text.StartsWith("Race paused", StringComparison.Ordinal));
        Assert.True(scale > 0f);
    }
}
