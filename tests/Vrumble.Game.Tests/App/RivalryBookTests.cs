/*
 * Checks the book that keeps wins, best runs and current streaks for pairs of named players in a
 * JSON file. Tests usually record through one RivalryBook and then open another on the same
 * folder, so the result must have gone through the file and not just memory. Others plant a file
 * before the book is opened, to see what is kept, skipped or set aside. Log messages are collected
 * in a list shared with the listener, and each access to it takes the lock.
 */
using System.Text.Json;
using Vrumble.Engine;

namespace Vrumble.Game.Tests.App;

[Collection("Game")]
public sealed class RivalryBookTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each case, so the random folder name keeps one
    /// case's records out of another's.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vrumble-rivalry-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogType type, string text)> _log = new();
    /// <summary>
    /// The delegate is held in a field so that Dispose removes the very one that was added.
    /// </summary>
    private readonly Action<LogType, string> _listen;

    public RivalryBookTests()
    {
        Directory.CreateDirectory(_dir);
        Debug.logToStandardError = false;
        _listen = (type, text) => { lock (_log) _log.Add((type, text)); };
        Debug.messageLogged += _listen;
    }

    public void Dispose()
    {
        Debug.messageLogged -= _listen;
        Directory.Delete(_dir, recursive: true);
    }

    private string File_ => Path.Combine(_dir, RivalryBook.FileName);

    private bool LoggedError(string part)
    {
        lock (_log) return _log.Any(l => l.type == LogType.Error && l.text.Contains(part, StringComparison.Ordinal));
    }

    // The pair is its two names, trimmed and without case, in either order.
    [Theory]
    [InlineData("Anna", "Boris", 1, 0)]
    [InlineData(" boris ", "ANNA", 0, 1)]
    [InlineData("anna", "BORIS", 1, 0)]
    [InlineData("БОРИС", "анна", 0, 1)]
    [InlineData("Anna", "Boris2", 0, 0)]
    public void A_pair_is_found_from_either_side_and_any_spelling(string askA, string askB, int wins1, int wins2)
    {
        var book = new RivalryBook(_dir);
        book.Record("Anna", "Boris", firstWon: true);
        // The Cyrillic pair is a second record, and asking for it in other letter cases shows that
        // case folding must reach beyond ASCII.
        book.Record("Анна", "Борис", firstWon: true);

        var again = new RivalryBook(_dir);
        // A valid pair that never raced still gives a value, with zero wins, as the Boris2 case
        // shows; null is kept for unusable names.
        var seen = again.Get(askA, askB)!.Value;
        Assert.Equal((wins1, wins2), (seen.wins1, seen.wins2));
        Assert.Equal(2, again.count);
    }

    /// <summary>
    /// A pair needs two names that are filled in and still differ after trimming and ignoring case.
    /// Otherwise both calls give null and no file is created.
    /// </summary>
    [Theory]
    [InlineData("", "Boris")]
    [InlineData("Anna", "   ")]
    [InlineData(null, null)]
    [InlineData("Anna", " aNNa ")]
    public void Unnamed_or_same_named_cars_keep_no_record(string? a, string? b)
    {
        var book = new RivalryBook(_dir);
        Assert.Null(book.Record(a, b, firstWon: true));
        Assert.Null(book.Get(a, b));
        Assert.False(File.Exists(File_));
    }

    [Fact]
    public void Wins_and_streaks_are_counted_and_survive_a_restart()
    {
        var book = new RivalryBook(_dir);
        // Anna, Anna, Boris, Anna x3 (Boris in the first slot for the last three: slots do not matter).
        book.Record("Anna", "Boris", true);
        book.Record("Anna", "Boris", true);
        book.Record("Anna", "Boris", false);
        // Boris is first and firstWon is false, so Anna wins these three.
        for (int i = 0; i < 3; i++) book.Record("Boris", "Anna", false);

        var r = new RivalryBook(_dir).Get("Anna", "Boris")!.Value;
        // Anna has 2 + 3 = 5 wins. Her first run of two ended with Boris's win, so her best and
        // current streaks are both 3, while Boris keeps a best of 1 and a streak of 0.
        Assert.Equal(("Anna", "Boris", 5, 1, 3, 1, 3, 0), (r.name1, r.name2, r.wins1, r.wins2, r.best1, r.best2, r.streak1, r.streak2));
        var other = new RivalryBook(_dir).Get("boris", "anna")!.Value;
        Assert.Equal((1, 5, 1, 3, 0, 3), (other.wins1, other.wins2, other.best1, other.best2, other.streak1, other.streak2));

        // A race watched again shows the record and adds nothing.
        var watching = new RivalryBook(_dir) { counting = false };
        // With counting off, Record returns the stored 5 and not 6, and the next line checks that
        // the file didn't change either.
        Assert.Equal(5, watching.Record("Anna", "Boris", true)!.Value.wins1);
        Assert.Equal(5, new RivalryBook(_dir).Get("Anna", "Boris")!.Value.wins1);

        // Stored once, under the spelling last raced.
        using var doc = JsonDocument.Parse(File.ReadAllText(File_));
        Assert.Equal(1, doc.RootElement.GetProperty("pairs").GetArrayLength());
        // Saving must leave no temporary file behind.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp-*"));
    }

    [Fact]
    public void Past_the_cap_the_pair_raced_longest_ago_goes_first()
    {
        var book = new RivalryBook(_dir);
        // This fills the book exactly to its cap, with P0 the oldest pair, so the next new pair
        // forces one out.
        for (int i = 0; i < RivalryBook.MaxPairs; i++) book.Record("P" + i, "Q" + i, true);
        // Pair 0 races again, so pair 1 is now the one raced longest ago.
        book.Record("P0", "Q0", true);
        book.Record("New", "Pair", true);

        var again = new RivalryBook(_dir);
        Assert.Equal(RivalryBook.MaxPairs, again.count);
        Assert.Equal(2, again.Get("P0", "Q0")!.Value.wins1);
        // A pair that was dropped reads like one that never raced. P2 still being there shows that
        // just one pair had to go.
        Assert.False(again.Get("P1", "Q1")!.Value.raced);
        Assert.True(again.Get("P2", "Q2")!.Value.raced);
        Assert.True(again.Get("New", "Pair")!.Value.raced);
    }

    /// <summary>
    /// Three kinds of damage are covered: JSON cut off midway, an empty file, and valid JSON whose
    /// root is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{\"pairs\": [ {\"a\": \"Anna\", ")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    public void A_damaged_file_is_set_aside_with_a_log_line_and_the_records_start_again(string damaged)
    {
        File.WriteAllText(File_, damaged);
        var book = new RivalryBook(_dir);
        Assert.False(book.Get("Anna", "Boris")!.Value.raced);
        Assert.True(LoggedError("rivalry.json is damaged"));

        var aside = Assert.Single(Directory.GetFiles(_dir, RivalryBook.FileName + ".broken-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        book.Record("Anna", "Boris", true);
        Assert.Equal(1, new RivalryBook(_dir).Get("Anna", "Boris")!.Value.wins1);
        // The new record is saved to a fresh rivalry.json, and the copy set aside must keep its
        // bytes.
        Assert.Equal(damaged, File.ReadAllText(aside));
    }

    [Fact]
    public void A_bad_pair_is_skipped_and_the_rest_kept()
    {
        // Only the first pair is usable: the second has a negative win count, and the third names
        // the same player twice once case is ignored.
        File.WriteAllText(File_, """
            {"version": 1, "pairs": [
              {"a": "Anna", "b": "Boris", "winsA": 2, "winsB": 1, "bestA": 2, "bestB": 1, "streak": 2, "lastRace": 3},
              {"a": "Kim", "b": "Lee", "winsA": -4, "winsB": 1, "bestA": 0, "bestB": 1, "streak": -1, "lastRace": 1},
              {"a": "Max", "b": "max", "winsA": 1, "winsB": 0, "bestA": 1, "bestB": 0, "streak": 1, "lastRace": 2}
            ]}
            """);
        var book = new RivalryBook(_dir);
        Assert.Equal(1, book.count);
        // Asked with Boris first, Anna's 2 wins appear as wins2 and his single win as wins1.
        Assert.Equal((2, 1), (book.Get("Boris", "Anna")!.Value.wins2, book.Get("Boris", "Anna")!.Value.wins1));
        lock (_log) Assert.Contains(_log, l => l.type == LogType.Warning && l.text.Contains("skipped 2", StringComparison.Ordinal));
        // Bad entries alone don't count as a damaged file, so nothing is set aside.
        Assert.Empty(Directory.GetFiles(_dir, "*.broken-*"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_written_over()
    {
        // A folder in the file's place stands for any read failure.
        Directory.CreateDirectory(File_);
        // The inner file would vanish if the folder were deleted or replaced, which makes such a
        // loss visible below.
        File.WriteAllText(Path.Combine(File_, "keep"), "x");
        var book = new RivalryBook(_dir);
        var r = book.Record("Anna", "Boris", true);

        // This run still counts (shown), but nothing replaces what is there.
        Assert.Equal(1, r!.Value.wins1);
        Assert.True(LoggedError("could not be read"));
        Assert.True(File.Exists(Path.Combine(File_, "keep")));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp-*"));
    }

    /// <summary>
    /// Outer blanks go, the inner run of spaces and a tab becomes one space, and the 26 letters are
    /// cut to 20.
    /// </summary>
    [Theory]
    [InlineData("  Anna \t Lee  ", "Anna Lee")]
    [InlineData("Abcdefghijklmnopqrstuvwxyz", "Abcdefghijklmnopqrst")]
    public void Names_are_kept_trimmed_folded_and_short(string typed, string kept) =>
        Assert.Equal(kept, RivalryBook.CleanName(typed));
}
