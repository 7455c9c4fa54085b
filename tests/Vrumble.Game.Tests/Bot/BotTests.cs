using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Bot;

using Bot = Vrumble.Game.Bot;

/// <summary>
/// The bot on a bare road: a race controller that is never started, the bot's car alone (no other car, so no
/// shoving) and the bot with the scene's sensor grid, over the shipped database plus a few test bot rows.
/// </summary>
[Collection("Game")]
public sealed class BotTests : IDisposable
{
    private const int RandomRow = 901, EmptyTypeRow = 902, SmartRow = 903;

    private readonly GameFixture _game = new();
    private GameController _race = null!;
    private Player _car = null!;
    private Bot _bot = null!;

    public BotTests()
    {
        File.Copy(GameFixture.PristineDatabase, _game.workingDatabase);
        using var db = _game.OpenWorking();
        db.Execute("INSERT INTO Bots (PK, BotType, BotDelay, BotHP) VALUES (?, 'Random', 0.5, 0.7), (?, '', 0.5, 1.5), (?, 'Smart', 0.5, 1.5)",
            RandomRow, EmptyTypeRow, SmartRow);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>Builds the road with the bot on <paramref name="startLine"/>; the bot starts on the next frame.</summary>
    private void Build(int botRow, int startLine = 2, bool released = true, Action? beforeStart = null)
    {
        GameController.openAsMenu = false;
        var raceObject = new GameObject("GameController");
        raceObject.SetActive(false);
        _race = raceObject.AddComponent<GameController>();
        _race.currentTrackMainParams = new Tracks { Bot = botRow, TrackDamageRatio = 1f };
        _race.startPause = !released;
        GameController.current = _race;

        var carObject = new GameObject("PlayerB") { tag = "Player" };
        carObject.transform.position = new Vector3(-4f, GameSceneBuilder.FirstTracksPosition + GameSceneBuilder.TracksHeight * (startLine - 1), 0f);
        _car = carObject.AddComponent<Player>();
        _car.startLine = startLine;
        _car.maxDownLine = 1;
        _car.maxUpLine = 4;

        var botObject = new GameObject("Bot");
        botObject.SetActive(false);
        _bot = GameSceneBuilder.BuildBot(botObject, _car);
        beforeStart?.Invoke();
        botObject.SetActive(true);
        _game.host.Step();
    }

    /// <summary>Sensor scores under which a reading bot goes up from lane 1 and down from lane 2, every turn.</summary>
    private void Seesaw() => _bot.InnerLocators[0].linePriority = 1f;

    /// <summary>Frames (from now) at which the car's lane changed, over <paramref name="frames"/> frames.</summary>
    private List<int> LaneChanges(int frames)
    {
        var changes = new List<int>();
        int line = _car.currentLine;
        for (int f = 1; f <= frames; f++)
        {
            _game.host.Step();
            if (_car.currentLine != line) changes.Add(f);
            line = _car.currentLine;
        }
        return changes;
    }

    private static void SetScores(Locator[] row, float lane1, float lane2, float lane3)
    {
        row[0].linePriority = lane1;
        row[1].linePriority = lane2;
        row[2].linePriority = lane3;
    }

    // (lane, inner 1..3, near 1..3, decision). Own lane's near sensor against the neighbours' inner + near.
    public static TheoryData<int, float[], float[], short> Decisions => new()
    {
        { 1, [0, 0, 0], [0, 0, 0], 1 },          // empty road: a tie on lane 1 climbs
        { 1, [0, -0.5f, 0], [0, 0, 0], 0 },      // wall ahead on lane 2: stay
        { 1, [0, -0.5f, 0], [-1, 0, 0], 1 },     // own lane worse still: up
        { 2, [0, 0, 0], [0, 0, 0], 0 },          // empty road: a tie elsewhere stays
        { 2, [0, 0, 0], [0, -0.3f, 0], -1 },     // wall ahead: both sides equal, down wins the tie
        { 2, [0, -5, 0], [0, 0, 0], 0 },         // the own lane's inner sensor is not read
        { 2, [0, 0.5f, 0.5f], [0, 0, 0], 1 },    // aid ahead on lane 3
        { 2, [-1, 0, -1], [-1, -0.5f, 0], 0 },   // lane 1 as bad as lane 3, own lane better than lane 1
        { 2, [-1, 0, -1], [-1, -2.5f, -1], -1 }, // own lane worse than both equal sides: down wins the tie
        { 2, [1, 0, 2], [0, 1.85f, 0], 1 },      // up when own < high − low/10 = 1.9
        { 2, [1, 0, 2], [0, 1.95f, 0], 0 },
        { 2, [-2, 0, -1], [0, -0.9f, 0], 1 },    // a bad lane 1 pushes up even though own > high
        { 3, [0, 0, 0], [0, 0, 0], 0 },
        { 3, [0, 0, 0], [0, 0, -1], -1 },        // wall ahead on lane 3
        { 3, [5, 0, 0], [0, 0, 0], -1 },         // a good lane 1 draws the bot down from lane 3
        { 3, [0, -0.5f, 0], [0, 0, 0], 0 },
        { 4, [0, 0, 0], [-1, -1, -1], 0 },       // no rule for lane 4 or lane 0
        { 0, [0, 0, 0], [-1, -1, -1], 0 },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void Each_lane_weighs_its_neighbours_with_the_tie_rules(int lane, float[] inner, float[] near, short expected)
    {
        Build(SmartRow, released: false);
        SetScores(_bot.InnerLocators, inner[0], inner[1], inner[2]);
        SetScores(_bot.Near1OuterLocators, near[0], near[1], near[2]);
        Assert.Equal(expected, _bot.Decide(lane));
    }

    [Fact]
    public void On_an_empty_road_a_reading_bot_climbs_to_lane_2_and_stays()
    {
        Build(SmartRow, startLine: 1);
        Assert.Same(_bot, Bot.current);
        Assert.Equal(_car.transform.position.X, _bot.transform.position.X);
        _game.host.StepSeconds(4);
        Assert.Equal(2, _car.currentLine);
        Assert.Equal(0, _bot.moveDirection);
    }

    [Fact]
    public void A_wall_seen_on_its_own_lane_sends_the_bot_to_the_free_lane_below()
    {
        Build(SmartRow, startLine: 2, released: false);
        var wall = new GameObject("Wall") { tag = "Walls" };
        wall.AddComponent<BoxCollider2D>().size = new Vector2(0.9f, 0.9f);
        wall.AddComponent<Wall>().damageAmount = 0.3f;
        // Inside the first near row, in front of the car on lane 2.
        var (from, to) = GameSceneBuilder.BotSensorRows[1];
        wall.transform.position = new Vector3(_car.transform.position.X + (from + to) / 2, GameSceneBuilder.FirstTracksPosition + GameSceneBuilder.TracksHeight, 0f);
        _game.host.Step(3);
        Assert.Equal(-0.3f, _bot.Near1OuterLocators[1].linePriority);
        Assert.All(_bot.InnerLocators.Concat(_bot.Near1OuterLocators).Where(l => l != _bot.Near1OuterLocators[1]), l => Assert.Equal(0f, l.linePriority));

        _race.startPause = false;
        // Down to lane 1; there, with the wall still ahead on lane 2, the tie rule does not pull it back up.
        _game.host.StepSeconds(1.7);
        Assert.Equal(1, _car.currentLine);
        Assert.Equal(0, _bot.moveDirection);
    }

    [Theory]
    [InlineData(RandomRow, true)]
    [InlineData(EmptyTypeRow, false)] // any type but "Random", even an empty one, reads the sensors
    [InlineData(SmartRow, false)]
    public void Only_the_random_type_ignores_the_sensors(int row, bool moves)
    {
        Build(row);
        // All sensors equal: a reading bot on lane 2 stays put.
        Assert.Equal(moves, LaneChanges(300).Count > 0);
    }

    [Fact]
    public void The_random_bot_moves_down_on_a_draw_of_1_and_up_on_0()
    {
        int seed = 77;
        Build(RandomRow, beforeStart: () => Rng.InitState(seed));
        // The car needs about a fifth of a second per lane, so every half-second turn passes the guard.
        var expected = new List<int>();
        var draws = new System.Random(seed);
        int line = 2;
        for (int turn = 0; turn < 12; turn++)
        {
            int next = draws.Next(0, 2) == 1 ? line - 1 : line + 1;
            if (next is >= 1 and <= 4 && next != line) expected.Add(line = next);
        }
        var seen = new List<int>();
        int last = _car.currentLine;
        if (last != 2) seen.Add(last); // the first turn runs as the bot starts
        for (int f = 0; f < 60 * 6 - 15 && seen.Count < expected.Count; f++)
        {
            _game.host.Step();
            if (_car.currentLine != last) seen.Add(last = _car.currentLine);
        }
        Assert.Equal(expected, seen);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void The_hit_point_factor_scales_hit_points_and_delay(float factor)
    {
        PlayerPrefs.SetFloat(PlayerPrefsKeys.analyticDiffHp, factor);
        PlayerPrefs.SetFloat(PlayerPrefsKeys.analyticDiffSpeed, 1.5f);
        Build(SmartRow, startLine: 1, beforeStart: Seesaw);
        Assert.Equal(0.5f * factor, _bot.botResponsDelay);
        Assert.Equal(1.5f * factor, _car.maxCarHP);
        Assert.Equal(1.5f * factor, _car.currentCarHP);
        Assert.True(_game.Logged(LogType.Log, factor == 1f
            ? "botResponsDelay:0.5 SpeedCar:1.5 Hp1"
            : "botResponsDelay:0.5 SpeedCar:1.5 Hp2"));

        // BotDelay 0.5 is half a second at 60 frames a second: 30 × factor frames, so half as often at 2.
        var changes = LaneChanges(600);
        var gaps = changes.Zip(changes.Skip(1), (a, b) => b - a).ToList();
        Assert.NotEmpty(gaps);
        Assert.All(gaps, g => Assert.InRange(g, 30 * factor - 1, 30 * factor + 1));
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 30)]
    public void The_reading_bot_waits_frames_whatever_the_frame_rate(double frameSeconds)
    {
        _game.host.frameSeconds = frameSeconds;
        Build(SmartRow, startLine: 1, beforeStart: Seesaw);
        var changes = LaneChanges((int)Math.Round(6 / frameSeconds));
        var gaps = changes.Zip(changes.Skip(1), (a, b) => b - a).ToList();
        Assert.True(gaps.Count >= 4, "the reading bot hardly moved");
        Assert.All(gaps, g => Assert.InRange(g, 29, 31)); // BotDelay 0.5: 30 frames at any frame rate
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 30)]
    public void The_random_bot_waits_seconds_whatever_the_frame_rate(double frameSeconds)
    {
        _game.host.frameSeconds = frameSeconds;
        Build(RandomRow);
        var changes = LaneChanges((int)Math.Round(6 / frameSeconds));
        Assert.True(changes.Count >= 4, "the random bot hardly moved");
        // Half a second between turns (BotDelay 0.5); a move refused at a lane limit skips a turn.
        foreach (var gap in changes.Zip(changes.Skip(1), (a, b) => (b - a) * frameSeconds))
        {
            double turns = gap / 0.5;
            Assert.True(turns >= 0.99, $"{gap} s between two moves");
            Assert.InRange(turns - Math.Round(turns), -2.01 * frameSeconds, 2.01 * frameSeconds);
        }
    }

    public static TheoryData<string> Blocks => new() { "held", "over", "shoving", "frozen" };

    private void Block(string what, bool on)
    {
        switch (what)
        {
            case "held": _race.startPause = on; break;
            case "over": _race.isGameOver = on; break;
            // The bot's own car started it, so its arrival does not end the match.
            case "shoving": _race.grindingInitializer = on ? _car.gameObject.name : ""; break;
            case "frozen": _car.frozen = on; break;
        }
    }

    [Theory]
    [MemberData(nameof(Blocks))]
    public void A_blocked_bot_skips_its_turns_until_it_is_free(string block)
    {
        // Held at the start, so that the car's own start (which thaws it) has run before the block is set.
        Build(SmartRow, startLine: 1, released: false, beforeStart: Seesaw);
        _bot.moveDirection = 99;
        Block(block, true);
        if (block != "held") _race.startPause = false;
        Assert.Empty(LaneChanges(180));
        Assert.Equal(99, _bot.moveDirection); // no decision was taken at all, not merely refused by the car

        Block(block, false);
        Assert.NotEmpty(LaneChanges(40));
        Assert.Equal(1, _bot.moveDirection);
    }

    [Theory]
    [InlineData("held")]
    [InlineData("over")]
    public void A_held_or_finished_race_stops_the_random_bot_too(string block)
    {
        Build(RandomRow, released: false);
        Block(block, true);
        if (block != "held") _race.startPause = false;
        Assert.Empty(LaneChanges(180));
    }

    [Fact]
    public void A_track_without_a_bot_row_leaves_the_car_undriven_and_its_hit_points_alone()
    {
        _game.exceptions.Expect("Bots");
        Build(999, startLine: 1, beforeStart: () => { _car.SetCarHP(0.42f); Seesaw(); });
        Assert.Contains(_game.log, l => l.type is LogType.Error or LogType.Exception && l.text.Contains("Bots", StringComparison.Ordinal));
        Assert.Empty(LaneChanges(180));
        Assert.Equal(0.42f, _car.maxCarHP);
        Assert.False(_game.LoggedContaining("botResponsDelay:"));
    }
}
