using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

// The bot of a single race and its lane sensors.
public static partial class GameSceneBuilder
{
    /// <summary>
    /// Sensor rows ahead of the car, as [left, right) offsets in world units from the car's centre: inner (what
    /// the car meets within about half a second), the first near row, the second near row and the far row. Small
    /// gaps keep neighbouring rows from touching each other.
    /// </summary>
    public static readonly (float from, float to)[] BotSensorRows =
    [
        (1.0f, 4.45f),
        (4.5f, 8.45f),
        (8.5f, 12.0f),
        (12.05f, 15.5f),
    ];

    /// <summary>Height of a sensor: one item's height and a little, well short of the next lane.</summary>
    public const float BotSensorHeight = 1.0f;

    /// <summary>Fills the (inactive) bot object: the driver of <paramref name="botCar"/> and a grid of lane sensors.</summary>
    public static Bot BuildBot(GameObject botObject, Player botCar)
    {
        // The bot takes the car's horizontal place when it starts; start it there anyway.
        var carPosition = botCar.transform.position;
        botObject.transform.position = new Vector3(carPosition.X, 0f, 0f);
        var bot = botObject.AddComponent<Bot>();
        bot.botPlayer = botCar;
        var rows = new Locator[BotSensorRows.Length][];
        for (int row = 0; row < rows.Length; row++)
        {
            var (from, to) = BotSensorRows[row];
            rows[row] = new Locator[TracksNumb];
            for (int lane = 1; lane <= TracksNumb; lane++)
            {
                var sensor = new GameObject("Locator" + row + "_" + lane, botObject.transform);
                sensor.transform.localPosition = new Vector3((from + to) * 0.5f, FirstTracksPosition + TracksHeight * (lane - 1), 0f);
                var area = sensor.AddComponent<BoxCollider2D>();
                area.size = new Vector2(to - from, BotSensorHeight);
                area.isTrigger = true;
                var locator = sensor.AddComponent<Locator>();
                locator.locatorX = lane;
                locator.locatorY = row;
                rows[row][lane - 1] = locator;
            }
        }
        bot.InnerLocators = rows[0];
        bot.Near1OuterLocators = rows[1];
        bot.Near2OuterLocators = rows[2];
        bot.FarOuterLocators = rows[3];
        return bot;
    }
}
