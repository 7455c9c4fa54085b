using System.Globalization;
using Vrumble.Engine;

namespace Vrumble.Game;

// What the single-race result window says about the competition the race belongs to, read from the
// competition counters once the race has been settled: the round and the wins needed, the stars banked
// and when they are paid, or what the end of the competition paid.
public partial class GameController
{
    /// <summary>The result window's line on the competition; the window's hint shows where it says nothing.</summary>
    public Text? competitionText;

    /// <summary>The key of the competition line the last single result showed ("" when none).</summary>
    public string competitionTextKey { get; private set; } = "";

    /// <summary>
    /// Fills the competition line after a single race was settled; <paramref name="winsBefore"/> is the
    /// competition's win count before the race, which tells a won round from a lost one.
    /// </summary>
    private void ShowCompetitionState(GlobalController app, int winsBefore)
    {
        int rounds = _roundsNumb;
        int needed = (int)Math.Ceiling(rounds * 0.5);
        int round = app.sinlePlayerCurrentTrackNumb;
        int wins = app.sinlePlayerWinsNumb;
        bool won = wins > winsBefore;
        int banked = app.sinlePlayerCompetitionStarsNumb;
        string key = (app.isCompetitionEnd, won) switch
        {
            // One race decides the track: a win says enough with its stars; a loss pays nothing.
            _ when needed <= 1 => won ? "" : "RaceLostText",
            (false, false) => "CompetitionRoundLostText",
            (false, true) => "CompetitionRoundWonText",
            (true, true) => "CompetitionWonText",
            (true, false) => "CompetitionLostText",
        };
        competitionTextKey = key;
        if (EarnStarsText != null) EarnStarsText.gameObject.SetActive(key.Length == 0);
        if (competitionText == null) return;
        competitionText.gameObject.SetActive(key.Length > 0);
        if (key.Length == 0) return;

        SetKey(competitionText, key);
        int percent = (int)Math.Round(percentForLosing * 100f);
        competitionText.text = string.Format(CultureInfo.InvariantCulture, competitionText.text,
            round, rounds, banked, wins, needed, percent, ConsolationStars(app), paidStars);
    }
}
