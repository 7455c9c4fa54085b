using System.Collections;
using System.Globalization;
using Vrumble.Engine;

namespace Vrumble.Game;

// Holding and releasing the race, the pause and its window, the shoving match's sparks and the countdown
// of a timed track.
public partial class GameController
{
    /// <summary>The pause window (its canvas stays off until the pause button opens it).</summary>
    public Canvas? pauseCanvas;

    /// <summary>The pause window's buttons: the group the TV remote walks through while paused.</summary>
    public GameObject? PauseMenuUIHolder;

    // ----- pause -----

    /// <summary>
    /// Pause button: an interstitial, then the game stops. A second press while paused (or a press after the
    /// race has ended) does nothing: the application remembers one time scale, and pausing twice would make
    /// it remember 0 and never run again.
    /// </summary>
    public void Pause()
    {
        var app = services.app;
        if (app == null || isGameOver || Time.timeScale == 0f) return;
        app.ShowInterstitial();
        app.Pause();
    }

    /// <summary>Resumes the game (scene start, last help window closed, pause window's resume).</summary>
    public void Resume()
    {
        var app = services.app;
        if (app == null || Time.timeScale != 0f) return;
        app.UnPause();
        services.navigation.Off();
    }

    /// <summary>The pause button's second listener: the window opens when the press did pause the game.</summary>
    public void OpenPauseWindow()
    {
        if (pauseCanvas == null || isGameOver || Time.timeScale != 0f) return;
        pauseCanvas.enabled = true;
    }

    /// <summary>The pause window's resume button.</summary>
    public void ClosePauseWindow()
    {
        if (pauseCanvas != null) pauseCanvas.enabled = false;
        Resume();
    }

    /// <summary>True while the pause window is open.</summary>
    public bool pauseWindowOpen => pauseCanvas != null && pauseCanvas.enabled;

    // ----- shoving match -----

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

    // ----- the countdown of a timed track -----

    /// <summary>The countdown's format: right-aligned in 12, at least two whole digits, three decimals.</summary>
    public const string TimeLeftFormat = "{0,12:00.000}";
    private const int TimeLeftWidth = 12;

    /// <summary>Seconds of real time left on a timed track; counts only while the race is released and running.</summary>
    public float timeLeft { get; private set; }

    private readonly char[] _timeScratch = new char[32];
    private readonly char[] _timeShown = new char[32];
    private int _timeShownLength = -1;
    private static readonly WaitForFixedUpdate _fixedStep = new();

    /// <summary>
    /// Counts a timed track down in real seconds: the track's length is game time, so it is divided by the
    /// race's speed. Fixed steps stop while paused, and so does the count. Running out ends the race with the
    /// first car as the winner, unless the race has already ended some other way (a crash).
    /// </summary>
    public IEnumerator TrackLifeTimer(float trackLifeTime)
    {
        // The first menu's idle road races nobody.
        if (openAsMenu) yield break;
        float scale = Time.timeScale > 0f ? Time.timeScale : Math.Max(currentTrackMainParams.TimeScale, 0.0001f);
        float remaining = trackLifeTime / scale;
        timeLeft = remaining;
        if (trackLifeTimer != null) trackLifeTimer.SetActive(true);
        ShowTimeLeft(remaining);
        while (true)
        {
            if (isGameOver) yield break;
            if (remaining <= 0f)
            {
                GameOver(PlayerA);
                yield break;
            }
            yield return _fixedStep;
            if (startPause || isGameOver || Time.timeScale <= 0f) continue;
            remaining -= Time.fixedDeltaTime / Time.timeScale;
            timeLeft = remaining;
            ShowTimeLeft(remaining);
        }
    }

    /// <summary>Writes the time left into <see cref="leftTimeText"/>; a new string only when the shown digits change.</summary>
    private void ShowTimeLeft(float seconds)
    {
        if (leftTimeText == null) return;
        int length = FormatTimeLeft(seconds, _timeScratch);
        if (length == _timeShownLength && _timeScratch.AsSpan(0, length).SequenceEqual(_timeShown.AsSpan(0, length))) return;
        _timeScratch.AsSpan(0, length).CopyTo(_timeShown);
        _timeShownLength = length;
        leftTimeText.text = new string(_timeShown, 0, length);
    }

    /// <summary>Formats as <see cref="TimeLeftFormat"/> does, into a buffer; returns the length written.</summary>
    public static int FormatTimeLeft(float seconds, Span<char> buffer)
    {
        Span<char> digits = stackalloc char[24];
        if (!seconds.TryFormat(digits, out int n, "00.000", CultureInfo.InvariantCulture))
            throw new InvalidOperationException("the time left does not fit its buffer");
        int pad = Math.Max(0, TimeLeftWidth - n);
        buffer[..pad].Fill(' ');
        digits[..n].CopyTo(buffer[pad..]);
        return pad + n;
    }
}
