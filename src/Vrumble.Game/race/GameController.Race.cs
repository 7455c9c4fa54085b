using System.Collections;
using Vrumble.Engine;

namespace Vrumble.Game;

// What the race needs of the parts that later screens fill in: help windows, pause, timer, results, music,
// names chosen in the opponent window. Each is called where the race calls it.
public partial class GameController
{
    /// <summary>Pause button: an interstitial, then the game stops.</summary>
    public void Pause()
    {
        var app = GlobalController.current;
        if (app == null) return;
        app.ShowInterstitial();
        app.Pause();
    }

    /// <summary>Resumes the game (scene start, last help window closed, pause window's resume).</summary>
    public void Resume() => GlobalController.current?.UnPause();

    /// <summary>Shows the shoving match's sparks.</summary>
    public void Grinding()
    {
        if (GrindingAnimation != null) GrindingAnimation.SetActive(true);
    }

    /// <summary>Hides the shoving match's sparks.</summary>
    public void UnGrinding()
    {
        if (GrindingAnimation != null) GrindingAnimation.SetActive(false);
    }

    /// <summary>The countdown of a timed track (the timer comes with the pause and keys).</summary>
    public IEnumerator TrackLifeTimer(float trackLifeTime)
    {
        yield break;
    }

    /// <summary>The race tune of the background (the music controller comes later).</summary>
    private void PlayGameBackgroundMusic(string name)
    {
    }

    /// <summary>The name the player typed in the opponent window, if any (the window comes later).</summary>
    private static string? ChosenPlayerName() => null;

    /// <summary>The opponent's name picked in the opponent window, if any.</summary>
    private static string? ChosenBotName() => null;
}
