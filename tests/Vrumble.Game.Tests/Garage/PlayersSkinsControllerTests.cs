/*
 * Checks how PlayersSkinsController turns the player, car and part tables into playersSkinsList
 * and writes a slot back. No game is started: the constructor lays out a copy of the pristine
 * database, a test alters it with SQL through Change, and NewStore then adds the component, which
 * loads the slots. A change made after that is seen only by a new store or by clearing the list
 * and calling LoadPlayersParams.
 */
using SQLite;
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Garage;

/// <summary>
/// A new store becomes the static PlayersSkinsController.current, so these tests mustn't run beside
/// others that use it; sharing the collection prevents that.
/// </summary>
[Collection("Game")]
public class PlayersSkinsControllerTests : IDisposable
{
    readonly GameFixture game = new();

    /// <summary>
    /// File.Copy without the overwrite flag throws if the target exists, so the fixture must not
    /// have made the working file already.
    /// </summary>
    public PlayersSkinsControllerTests() => File.Copy(GameFixture.PristineDatabase, game.workingDatabase);

    public void Dispose() => game.Dispose();

    void Change(string sql)
    {
        // The connection is closed again when the method returns, before a store reads the file.
        using var db = game.OpenWorking();
        db.Execute(sql);

    }

    /// <summary>
    /// Adding the component runs the load. A failure there is kept in loadError and not thrown, so
    /// it is checked here, or tests would go on with half a list.
    /// </summary>
    static PlayersSkinsController NewStore()
    {
        var store = new GameObject("Store").AddComponent<PlayersSkinsController>();
        Assert.Null(store.loadError);
        Assert.Same(store, PlayersSkinsController.current);
        return store;
    }

    /// <summary>
    /// The numbers give CarType2 1, CarType3 2 and CarType1 3, which is the order expected.
    /// CarType9 has no number, so it comes first, and its row is still loaded.
    /// </summary>
    [Fact]
    public void Car_types_load_in_list_order_with_rows_without_a_type_first()
    {
        // List order differs from name order, and one row names a car type the table lacks.
        Change("UPDATE CarTypes SET CarTypeNumbInList = CASE CarType WHEN 'CarType1' THEN 3 WHEN 'CarType2' THEN 1 ELSE 2 END");
        Change("INSERT INTO PlayersCarsParams (PK, PlayerTypeFK, CarType, CarBody, CarWeels) VALUES ('Player1Single_X', 'Player1Single', 'CarType9', 'Body2', '5')");

        var slot = NewStore().playersSkinsList["Player1Single"];

        Assert.Equal(["CarType9", "CarType2", "CarType3", "CarType1"], slot.carParamsList.Keys);
        Assert.Equal(("Body2", "5"), (slot.carParamsList["CarType9"].Body, slot.carParamsList["CarType9"].Weel));
        Assert.Equal(["Player1Single", "BotSingle", "Player1Multi", "Player2Multi"], NewStore().playersSkinsList.Keys);
    }

    [Fact]
    public void The_active_car_takes_its_ability_from_its_type_and_its_values_from_the_fitted_body()
    {
        Change("UPDATE PlayersParams SET ActiveCarType='CarType2' WHERE PlayerType='Player1Multi'");
        Change("UPDATE PlayersCarsParams SET CarBody='Body3' WHERE PK='Player1Multi_CarType2'");
        using var db = new SQLiteConnection(game.workingDatabase);
        var body = db.Query<CarPartsParameters>("SELECT * FROM CarPartsParameters WHERE CarPartType='BodyCarType2' AND CarPartName='Body3'").Single();

        var slot = NewStore().playersSkinsList["Player1Multi"];

        Assert.Equal(("CarType2", "Bomb"), (slot.activeCarType, slot.carAbility));
        Assert.Equal((body.CarAbilityPower, body.CarAbilityCooldown, body.CarHP),
            (slot.carAbilityParams.CarAbilityPower, slot.carAbilityParams.CarAbilityCooldown, slot.carAbilityParams.CarHP));
        // Guards the comparison above, which would also pass if both sides had been left at zero.
        Assert.NotEqual(0f, body.CarHP);
    }

    [Theory]
    [InlineData("DELETE FROM PlayersCarsParams WHERE PK='BotSingle_CarType1'", typeof(KeyNotFoundException))]         // active type not in the slot's map
    [InlineData("UPDATE PlayersParams SET ActiveCarType='CarType7' WHERE PlayerType='BotSingle'", typeof(ArgumentOutOfRangeException))] // no such car type
    [InlineData("UPDATE PlayersCarsParams SET CarBody='NoBody' WHERE PK='BotSingle_CarType1'", typeof(ArgumentOutOfRangeException))]    // no such body
    [InlineData("INSERT INTO PlayersCarsParams VALUES ('BotSingle_again', 'BotSingle', 'CarType1', 'Body1', '1')", typeof(ArgumentException))] // a car type twice
    public void Broken_content_stops_the_load_at_the_slot_with_an_error(string breakIt, Type error)
    {
        // The store is made while the content is still sound, because NewStore demands a clean
        // load. The list is then cleared and LoadPlayersParams called directly, so that the error
        // reaches the test.
        var store = NewStore();
        Change(breakIt);
        store.playersSkinsList.Clear();

        Assert.Throws(error, store.LoadPlayersParams);
        Assert.Equal(["Player1Single"], store.playersSkinsList.Keys); // the slot before the bot stays loaded
    }

    /// <summary>
    /// Each car type gets its own body and wheels, so rows mixed up with each other would show. The
    /// ability still belongs to the old car after saving, as only a load derives it from type and
    /// body.
    /// </summary>
    [Fact]
    public void Saving_a_slot_rewrites_every_car_type_and_the_derived_values_wait_for_the_next_load()
    {
        var store = NewStore();
        var bot = store.playersSkinsList["BotSingle"];
        var abilityBefore = (bot.carAbility, bot.carAbilityParams);
        bot.activeCarType = "CarType3";
        bot.carParamsList["CarType1"] = new("Body2", "4");
        bot.carParamsList["CarType2"] = new("Body5", "6");
        bot.carParamsList["CarType3"] = new("Body7", "8");
        // SavePlayersParams gets only the name and takes the values from the list, so the changed
        // slot goes back under its key first.
        store.playersSkinsList["BotSingle"] = bot;

        store.SavePlayersParams("BotSingle");

        using (var db = new SQLiteConnection(game.workingDatabase))
        {
            Assert.Equal("CarType3", db.ExecuteScalar<string>("SELECT ActiveCarType FROM PlayersParams WHERE PlayerType='BotSingle'"));
            var rows = db.Query<PlayersCarsParams>("SELECT * FROM PlayersCarsParams WHERE PlayerTypeFK='BotSingle' ORDER BY PK").Select(r => $"{r.CarType}:{r.CarBody}:{r.CarWeels}");
            Assert.Equal(["CarType1:Body2:4", "CarType2:Body5:6", "CarType3:Body7:8"], rows);
            // The save must touch only its own slot: player 1 still has the car it had.
            Assert.Equal("CarType1", db.ExecuteScalar<string>("SELECT ActiveCarType FROM PlayersParams WHERE PlayerType='Player1Single'"));
        }
        Assert.Equal(abilityBefore, (store.playersSkinsList["BotSingle"].carAbility, store.playersSkinsList["BotSingle"].carAbilityParams));

        var reloaded = NewStore().playersSkinsList["BotSingle"];
        Assert.Equal(("CarType3", "Shild"), (reloaded.activeCarType, reloaded.carAbility));
        Assert.NotEqual(abilityBefore.carAbilityParams, reloaded.carAbilityParams);
    }

    /// <summary>
    /// Names differing only in case count as unknown. Reading one fails in the dictionary with
    /// KeyNotFoundException, while saving one is refused with ArgumentOutOfRangeException.
    /// </summary>
    [Fact]
    public void Slot_names_are_exact_and_saving_an_unknown_slot_fails()
    {
        var store = NewStore();
        Assert.Throws<KeyNotFoundException>(() => store.playersSkinsList["player1single"]);
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SavePlayersParams("Player3Multi"));
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SavePlayersParams("botsingle"));
    }
}
