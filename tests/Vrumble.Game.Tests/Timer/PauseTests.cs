using Vrumble.Engine;
using Vrumble.Game.Tests.Race;

namespace Vrumble.Game.Tests.Timer;

[Collection("Game")]
public class PauseTests
{
    private const string Buttons = "PauseCanvas/PausePanel/PauseButtons/";

    private static void Click(GameFixture fx, string path)
    {
        Assert.True(UiQuery.TryGetScreenPoint(GameObject.Find(path), out var at), "nothing to click at " + path);
        fx.host.Click(at);
        fx.host.Step();
    }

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

        // Already paused: escape again changes nothing, and resuming restores the track's speed.
        Tap(fx, KeyCode.Escape);
        Assert.Single(tv);
        race.ClosePauseWindow();
        Assert.Equal(1.25f, Time.timeScale);
        Assert.False(race.pauseWindowOpen);
    }

    [Fact]
    public void The_countdown_ticks_three_times_and_sounds_go()
    {
        using var fx = new GameFixture();
        var race = TimerRun.Open(fx);
        fx.host.StepSeconds(race.startPauseTime + 0.5);

        var shots = fx.host.recordingAudio.played.Where(c => c is "countdown" or "go").ToList();
        Assert.Equal(["countdown", "countdown", "countdown", "go"], shots);
    }
}
