using Vrumble.Engine;

namespace Vrumble.Game;

// Results that could not be stored when they happened (the database locked by another program, read
// only, the disk full): kept in memory, in order, and stored again until it works, so that a passing
// lock loses nothing and the player is never held up by it.
public partial class GlobalController
{
    private readonly List<ProgressChange> _pendingProgress = new();
    private int _writeFailures;

    /// <summary>True while a race result (or a consolation) is waiting to be stored.</summary>
    public bool hasPendingProgress => _pendingProgress.Count > 0;

    /// <summary>Stars won but not yet stored.</summary>
    public int pendingStars
    {
        get
        {
            int sum = 0;
            foreach (var change in _pendingProgress) sum += change.stars;
            return sum;
        }
    }

    /// <summary>
    /// Stores a result that must not be lost (a race settled, a competition left): when the database
    /// refuses it now, it is kept, the player is told, and it is stored again every second and when
    /// the player leaves the result. False when it had to be kept.
    /// </summary>
    public bool CommitOrKeep(ProgressChange change)
    {
        var result = CommitProgress(change);
        if (result.ok) return true;
        if (result.error == ProgressError.Refused) return false;
        _pendingProgress.Add(change);
        Debug.LogWarning($"Progress kept to be stored later: {change.what} ({_pendingProgress.Count} waiting)");
        var keeper = GetComponent<ProgressKeeper>() ?? gameObject.AddComponent<ProgressKeeper>();
        keeper.Kept();
        return false;
    }

    /// <summary>
    /// Tries once to store the results that are waiting, oldest first; true when none is left. Each
    /// try waits at most the database's short lock wait, so it may run inside a frame.
    /// </summary>
    public bool FlushPendingProgress()
    {
        while (_pendingProgress.Count > 0)
        {
            var result = Apply(_pendingProgress[0]);
            // A refusal cannot come back on a retry; dropping it says so in the log.
            if (!result.ok && result.error == ProgressError.NotStored) return false;
            if (!result.ok) Debug.LogError($"Progress dropped: {_pendingProgress[0].what}: {result.message}");
            else Debug.Log("Progress stored: " + _pendingProgress[0].what);
            _pendingProgress.RemoveAt(0);
            if (_pendingProgress.Count == 0) GetComponent<ProgressKeeper>()?.Stored();
        }
        return true;
    }

    // The game ends with a result still waiting: one last try, then the log says what is lost. The
    // database never held any part of it, so the stars and the tracks still agree.
    private void StorePendingAtExit()
    {
        if (current != this || !hasPendingProgress) return;
        if (FlushPendingProgress()) return;
        foreach (var change in _pendingProgress) Debug.LogError("Progress lost at exit, it could not be stored: " + change.what);
    }

    // A write failing again and again while a result waits is logged once, then counted.
    private void ProgressWriteFailed(string message)
    {
        _writeFailures++;
        if (_writeFailures == 1) Debug.LogError("Progress not saved: " + message);
        else if (_writeFailures % 60 == 0) Debug.LogError($"Progress still not saved after {_writeFailures} tries: {message}");
    }
}

/// <summary>
/// Lives beside the application controller while a result waits to be stored: tries again every
/// second of real time and keeps the player told — once when it is kept, again if it still fails a
/// while later, and once more when it has been stored.
/// </summary>
public sealed class ProgressKeeper : Behaviour
{
    /// <summary>Seconds of real time between two tries.</summary>
    public float retrySeconds = 1f;

    /// <summary>Tries after which the player is told again that the result is still not stored.</summary>
    public int remindAfterTries = 30;

    private float _nextTry;
    private int _tries;

    /// <summary>A result was kept: tell the player, and try again in a second.</summary>
    public void Kept()
    {
        enabled = true;
        _nextTry = Time.realtimeSinceStartup + retrySeconds;
        _tries = 0;
        ProgressNotice.Show(ProgressNotice.ResultKept);
    }

    /// <summary>Everything waiting has been stored.</summary>
    public void Stored()
    {
        if (!enabled) return;
        enabled = false;
        ProgressNotice.Show(ProgressNotice.ResultStored);
    }

    protected override void Update()
    {
        var app = GlobalController.current;
        if (app == null || !app.hasPendingProgress)
        {
            enabled = false;
            return;
        }
        if (Time.realtimeSinceStartup < _nextTry) return;
        _nextTry = Time.realtimeSinceStartup + retrySeconds;
        if (app.FlushPendingProgress()) return;
        if (++_tries == remindAfterTries) ProgressNotice.Show(ProgressNotice.ResultStillKept);
    }
}
