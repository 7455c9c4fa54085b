using Vrumble.Engine;

namespace Vrumble.Game;

// Two-player races between named players: the cars carry the names from the main menu, and a decided
// race counts in the pair's head-to-head record. Leaving from the pause decides nothing, so it counts for
// nobody; a race is decided once, so there are no draws.
public partial class GameController
{
    /// <summary>The two-player result's line on the pair's record.</summary>
    public Text? rivalryText;

    /// <summary>The name captions of the two players' cards on the two-player result.</summary>
    public Text? player1CardName, player2CardName;

    /// <summary>The pair's record after this race; null when the race was not counted (unnamed or the same name).</summary>
    public Rivalry? rivalry { get; private set; }

    // Taken when the cars are dressed: the names the race was driven under.
    private string _multiName1 = "", _multiName2 = "";

    private void NameTwoPlayerCars()
    {
        _multiName1 = services.settings.MultiName(1);
        _multiName2 = services.settings.MultiName(2);
        if (_multiName1.Length > 0) PlayerA.setNamePlayer(_multiName1);
        if (_multiName2.Length > 0) PlayerB.setNamePlayer(_multiName2);
    }

    private void RecordRivalry(bool firstWon)
    {
        rivalry = services.rivalry.Record(_multiName1, _multiName2, firstWon);
        if (player1CardName != null && _multiName1.Length > 0) ShowName(player1CardName, _multiName1);
        if (player2CardName != null && _multiName2.Length > 0) ShowName(player2CardName, _multiName2);
        // "Anna wins!" rather than "Player 1 wins!" once the winner has a name.
        string winner = firstWon ? _multiName1 : _multiName2;
        if (winerNameText != null && winner.Length > 0)
        {
            string format = RivalryText.Key(services, "RivalryWinnerText", "{0} wins!");
            RivalryText.FitNames(winerNameText, 64, 40, winner, "", (a, _) => string.Format(format, a));
        }
        if (rivalryText == null) return;
        if (rivalry is not { } r)
        {
            rivalryText.text = RivalryText.Key(services, "RivalryNeedNames", "Give both players their own names to keep score");
            rivalryText.fontSize = 28;
            return;
        }
        string best = RivalryText.Key(services, "RivalryBestStreak", "best streak {0}");
        RivalryText.FitNames(rivalryText, 32, 22, r.name1, r.name2, (a, b) =>
        {
            var streak = RivalryText.Best(r, a, b);
            var score = RivalryText.Score(r, a, b);
            return streak.Length == 0 ? score : score + " · " + string.Format(best, streak);
        });
    }

    private static void ShowName(Text caption, string name)
    {
        if (caption.GetComponent<NameLabel>() is { } fit) fit.Show(name);
        else caption.text = name;
    }
}
