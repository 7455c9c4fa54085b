/*
 * Exercises GameDatabase on a private copy of the pristine database file. The tests follow a
 * statement from its format-style text, through Bind, which turns placeholders into SQL
 * parameters, to rows mapped onto record fields and written back by Update. They also fix how
 * failures surface: a missing value, an empty single-row query, an unmatched key and bad SQL each
 * raise an exception to the caller.
 */
using SQLite;

namespace Vrumble.Game.Tests.Data;

[Collection("Game")]
public class GameDatabaseTests : IDisposable
{
    readonly GameFixture game = new();

    /// <summary>
    /// Each test gets its own copy, so updates made in one do not reach the next. File.Copy without
    /// the overwrite flag throws if the target exists, so the fixture must not have created the
    /// working file already.
    /// </summary>
    public GameDatabaseTests() => File.Copy(GameFixture.PristineDatabase, game.workingDatabase);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Bind receives 7 and 8 for each row. Quotes around a placeholder are dropped along with it,
    /// and a repeated placeholder adds its value again, which is how {1}, {0}, {1} gives "8,7,8".
    /// Braces without a number inside stay as plain text and bind nothing.
    /// </summary>
    [Theory]
    [InlineData("SELECT * FROM Tracks WHERE PK={0}", "SELECT * FROM Tracks WHERE PK=?", "7")]
    [InlineData("SELECT Variable FROM Localisation WHERE Language='{0}'", "SELECT Variable FROM Localisation WHERE Language=?", "7")]
    [InlineData("SELECT * FROM PlayersParams WHERE PlayerType=='{0}'", "SELECT * FROM PlayersParams WHERE PlayerType==?", "7")]
    [InlineData("WHERE a='{1}' AND b={0} AND c='{1}'", "WHERE a=? AND b=? AND c=?", "8,7,8")]
    [InlineData("SELECT '{x}', '{', 'it''s', {} FROM T", "SELECT '{x}', '{', 'it''s', {} FROM T", "")]
    public void Quoted_statements_become_parameters_in_placeholder_order(string quoted, string sql, string expectedArgs)
    {
        var (text, args) = GameDatabase.Bind(quoted, 7, 8);
        Assert.Equal(sql, text);
        Assert.Equal(expectedArgs, string.Join(",", args));
    }

    /// <summary>
    /// Index 1 needs a second value, so a single argument is refused before any SQL runs.
    /// </summary>
    [Fact]
    public void A_statement_asking_for_a_value_it_was_not_given_fails() =>
        Assert.Throws<FormatException>(() => GameDatabase.Bind("WHERE a={1}", "only one"));

    [Fact]
    public void Values_are_bound_never_spliced_into_the_text()
    {
        // A hostile value stays one literal: no rows, no syntax error, the table intact.
        var rows = GameDatabase.Query<Localisation>(
            "SELECT Variable,Value,Font FROM Localisation WHERE Language='{0}'", "English' OR '1'='1");
        Assert.Empty(rows);
        // The same statement with a real language finds rows, which proves that the empty result
        // came from the value and not from the query.
        Assert.NotEmpty(GameDatabase.Query<Localisation>(
            "SELECT Variable,Value,Font FROM Localisation WHERE Language='{0}'", "English"));
    }

    [Fact]
    public void Rows_fill_fields_by_column_name_and_leave_the_others_at_defaults()
    {
        var partial = GameDatabase.QueryFirst<Tracks>("SELECT Cost,TrackStatus,isActive FROM Tracks WHERE PK={0}", 2);
        Assert.Equal((10, "Close", true), (partial.Cost, partial.TrackStatus, partial.isActive));
        // Columns left out of the SELECT keep the record's initial values. For text that is an
        // empty string, not null.
        Assert.Equal((0, "", 0f), (partial.PK, partial.TrackType, partial.TimeScale));

        var full = GameDatabase.QueryFirst<Tracks>("SELECT * FROM Tracks WHERE PK={0}", 2);
        Assert.Equal((2, "Single", 2, "Forest", 1), (full.PK, full.TrackType, full.TrackNumber, full.Background, full.Bot));
        Assert.Equal(0.70f, full.TrackDamageRatio, 3);
    }

    [Fact]
    public void A_query_expected_to_give_one_row_that_gives_none_fails()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            GameDatabase.QueryFirst<Tracks>("SELECT * FROM Tracks WHERE PK={0}", 9999));
        // The failed use left nothing open: the file can be replaced at once.
        File.Delete(game.workingDatabase);
        // Copying does not overwrite, so this step depends on the delete above having succeeded.
        File.Copy(GameFixture.PristineDatabase, game.workingDatabase);
        Assert.Single(GameDatabase.Query<Tracks>("SELECT * FROM Tracks WHERE PK={0}", 1));
    }

    [Fact]
    public void Update_writes_every_field_of_the_keyed_row_and_no_other_row()
    {
        // Update writes the whole record, so it should be loaded with all its columns first. A
        // partly selected record would write its defaults over the stored values.
        var track = GameDatabase.QueryFirst<Tracks>("SELECT * FROM Tracks WHERE PK={0}", 3);
        track.Cost = 0;
        track.TrackStatus = "Completed";
        track.isActive = false;
        GameDatabase.Update(track);

        var after = GameDatabase.Query<Tracks>("SELECT * FROM Tracks ORDER BY PK ASC");
        var three = after.Single(t => t.PK == 3);
        Assert.Equal((0, "Completed", false, "City"), (three.Cost, three.TrackStatus, three.isActive, three.Background));
        // Rows 2 and 4 are the neighbours of the changed row and show that the update was limited
        // to its key.
        Assert.Equal(10, after.Single(t => t.PK == 2).Cost);
        Assert.Equal("Close", after.Single(t => t.PK == 4).TrackStatus);

        // This table has a text key, so the update must match on strings as well as on integers.
        var part = GameDatabase.QueryFirst<PlayersCarsParams>("SELECT * FROM PlayersCarsParams WHERE PK='{0}'", "BotSingle_CarType2");
        part.CarBody = "Body9";
        GameDatabase.Update(part);
        Assert.Equal("Body9", GameDatabase.QueryFirst<PlayersCarsParams>("SELECT * FROM PlayersCarsParams WHERE PK='{0}'", "BotSingle_CarType2").CarBody);
    }

    /// <summary>
    /// An update that touches no row counts as an error; it neither inserts the record nor passes
    /// silently.
    /// </summary>
    [Fact]
    public void Updating_a_record_whose_key_matches_no_row_fails() =>
        Assert.Throws<InvalidOperationException>(() => GameDatabase.Update(new PlayersParams { PlayerType = "Nobody", ActiveCarType = "CarType1" }));

    [Fact]
    public void A_failing_statement_raises_to_the_caller() =>
        Assert.Throws<SQLiteException>(() => GameDatabase.Query<Tracks>("SELECT * FROM NoSuchTable"));
}
