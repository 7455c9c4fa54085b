namespace Vrumble.Game;

/// <summary>
/// What a single race's end changes in the player's progress, decided before anything is written:
/// the stars paid, the track opened and the one completed, the bonus track offered or cleared, and the
/// bonus track retired. Applied as one change, so a failure or a kill leaves all of it or none.
/// Zero means none for each track.
/// </summary>
public sealed record RaceOutcome(
    bool competitionEnded,
    int starsPaid,
    int openTrackPK,
    int completeTrackPK,
    int bonusForTrackNumber,
    bool clearBonus,
    int deactivateTrackPK)
{
    public static readonly RaceOutcome Undecided = new(false, 0, 0, 0, 0, false, 0);

    /// <summary>
    /// The rules of a single-race competition, after this race has been counted (<paramref name="wins"/>
    /// and <paramref name="raced"/> include it). A bonus race always counts as won and moves no track on.
    /// </summary>
    public static RaceOutcome Decide(bool won, bool bonusRace, int winsNeeded, int wins, int raced,
        int competitionStars, int consolation, int thisTrackPK, int nextTrackPK, int trackNumber)
    {
        bool ended;
        int stars = 0, open = 0, complete = 0, bonusFor = 0;
        if (won)
        {
            ended = wins == winsNeeded;
            if (ended)
            {
                stars = competitionStars;
                if (!bonusRace)
                {
                    open = nextTrackPK > 0 ? nextTrackPK : 0;
                    complete = thisTrackPK;
                }
                bonusFor = trackNumber;
            }
        }
        else
        {
            // More races lost than the competition allows: it is over, with the consolation share.
            ended = winsNeeded - 1 < raced - wins;
            if (ended) stars = consolation;
        }
        // A bonus track is played once.
        bool retire = bonusRace && ended;
        return new RaceOutcome(ended, stars, open, complete, retire ? 0 : bonusFor, retire, retire ? thisTrackPK : 0);
    }

    /// <summary>True when there is something to store.</summary>
    public bool changesProgress =>
        starsPaid != 0 || openTrackPK > 0 || completeTrackPK > 0 || bonusForTrackNumber > 0 || clearBonus || deactivateTrackPK > 0;

    /// <summary>The outcome as one change of progress; <paramref name="committed"/> runs once it is stored.</summary>
    public ProgressChange ToChange(Action? committed = null) => new()
    {
        stars = starsPaid,
        what = $"race result: {starsPaid} stars, open {openTrackPK}, complete {completeTrackPK}, bonus of {bonusForTrackNumber}, clear {clearBonus}, retire {deactivateTrackPK}",
        bonusLevelPK = clearBonus ? 0 : null,
        rows = db =>
        {
            if (openTrackPK > 0) ProgressRows.OpenTrack(db, openTrackPK);
            if (completeTrackPK > 0) ProgressRows.CompleteTrack(db, completeTrackPK);
            if (deactivateTrackPK > 0) ProgressRows.DeactivateTrack(db, deactivateTrackPK);
        },
        findBonus = bonusForTrackNumber > 0
            ? db => ProgressRows.BonusTrackFor(db, bonusForTrackNumber) is int pk and > 0 ? pk : null
            : null,
        committed = committed,
    };
}

/// <summary>
/// What the result window shows of a decided race, as the race decided it: whether the first car won,
/// the stars collected on the road, the balance after the result and the stars it paid into it, and
/// the competition's rounds won, lost and in all. The window only shows it.
/// </summary>
public sealed record RaceResult(bool firstCarWon, int raceStars, int balance, int paidStars, int wins, int losses, int rounds);
