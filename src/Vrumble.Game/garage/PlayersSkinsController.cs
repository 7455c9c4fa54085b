using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>The ability and hit-point values a fitted body gives a car.</summary>
public struct carAbilityParams
{
    public float CarAbilityPower;
    public float CarAbilityCooldown;
    public float CarHP;
}

/// <summary>
/// The car configuration store: for every player slot, the car type it drives, the body and
/// wheels fitted to each car type, and the values of the active car. Loaded once from the game
/// database when it starts; written back one slot at a time.
/// </summary>
public class PlayersSkinsController : Behaviour
{
    /// <summary>What is fitted to one car type.</summary>
    public struct carParams
    {
        public string Body;
        public string Weel;

        public carParams(string body, string weel)
        {
            Body = body;
            Weel = weel;
        }
    }

    /// <summary>One player slot. Copying it copies the map reference, as the garage expects.</summary>
    public struct playerParams
    {
        public string activeCarType;
        public string carAbility;
        public carAbilityParams carAbilityParams;

        /// <summary>By car type, in ascending <c>CarTypeNumbInList</c> (types without a row first); the garage pairs entries by position.</summary>
        public OrderedDictionary<string, carParams> carParamsList;
    }

    public static PlayersSkinsController? current;

    /// <summary>By slot name ("Player1Single", "BotSingle", "Player1Multi", "Player2Multi"), case-sensitive.</summary>
    public Dictionary<string, playerParams> playersSkinsList = new(StringComparer.Ordinal);

    private bool _loaded;

    /// <summary>Why the load at start failed, or null.</summary>
    public Exception? loadError { get; private set; }

    static PlayersSkinsController() => StaticRegistry.Register("PlayersSkinsController", () => current = null);

    protected override void Awake()
    {
        current = this;
        if (_loaded) return;
        _loaded = true;
        try
        {
            LoadPlayersParams();
        }
        catch (Exception e)
        {
            // The shipped content is trusted; if it is broken anyway, say so once instead of failing later in a screen.
            loadError = e;
            Debug.LogError("PlayersSkinsController: loading failed: " + e.Message);
        }
    }

    /// <summary>Fills <see cref="playersSkinsList"/> from the database, on one connection.</summary>
    public void LoadPlayersParams()
    {
        using var db = GameDatabase.Open();
        foreach (var slot in db.Select<PlayersParams>("SELECT * FROM PlayersParams"))
        {
            var cars = new OrderedDictionary<string, carParams>(StringComparer.Ordinal);
            foreach (var row in db.Select<PlayersCarsParams>(
                "SELECT PlayersCarsParams.* FROM PlayersCarsParams LEFT JOIN CarTypes ON PlayersCarsParams.CarType=CarTypes.CarType WHERE PlayerTypeFK='{0}' ORDER BY CarTypes.CarTypeNumbInList ASC",
                slot.PlayerType))
            {
                // A second row for the same slot and car type is content gone wrong.
                cars.Add(row.CarType, new carParams(row.CarBody, row.CarWeels));
            }

            var ability = db.SelectFirst<CarTypes>("SELECT CarAbility FROM CarTypes WHERE CarType='{0}'", slot.ActiveCarType).CarAbility;
            var body = db.SelectFirst<CarPartsParameters>(
                "SELECT CarPartsParameters.* FROM CarPartsParameters,CarTypes WHERE CarPartsParameters.CarPartType=CarTypes.BodyType AND CarTypes.CarType='{0}' AND CarPartsParameters.CarPartName='{1}'",
                slot.ActiveCarType, cars[slot.ActiveCarType].Body);

            playersSkinsList.Add(slot.PlayerType, new playerParams
            {
                activeCarType = slot.ActiveCarType,
                carAbility = ability,
                carAbilityParams = new carAbilityParams
                {
                    CarAbilityPower = body.CarAbilityPower,
                    CarAbilityCooldown = body.CarAbilityCooldown,
                    CarHP = body.CarHP,
                },
                carParamsList = cars,
            });
        }
    }

    /// <summary>Writes one slot's active car type and the parts of every car type back, row by row, in one transaction.</summary>
    public void SavePlayersParams(string currentPlayerType)
    {
        using var db = GameDatabase.Open();
        db.RunInTransaction(() => WriteSlot(db, currentPlayerType));
    }

    private void WriteSlot(SQLite.SQLiteConnection db, string currentPlayerType)
    {
        var slotRow = db.SelectFirst<PlayersParams>("SELECT * FROM PlayersParams WHERE PlayerType=='{0}'", currentPlayerType);
        var slot = playersSkinsList[slotRow.PlayerType];
        slotRow.ActiveCarType = slot.activeCarType;
        db.UpdateRow(slotRow);

        foreach (var row in db.Select<PlayersCarsParams>("SELECT * FROM PlayersCarsParams WHERE PlayerTypeFK='{0}'", currentPlayerType))
        {
            var parts = slot.carParamsList[row.CarType];
            row.CarBody = parts.Body;
            row.CarWeels = parts.Weel;
            db.UpdateRow(row);
        }
    }
}
