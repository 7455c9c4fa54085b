/*
 * Checks the built database with plain queries, without starting the game. Each test opens its own
 * read-only connection, loads the tables it needs and compares them with the constant lists at the
 * top or with each other. Most tests collect the faults as text in a list and assert at the end
 * that it is empty, so one run reports many bad rows at once. When a screen, item or column is
 * added to the game, the matching list here has to grow with it, or the new content goes
 * unchecked.
 */
namespace Vrumble.Game.Tests.Content;

/// <summary>
/// The shipped database holds what the game's queries expect: every table and column, texts for
/// every key in both languages, and rows that point only at things that exist.
/// </summary>
public class DatabaseContentTests
{
    // The road has four lanes; the race scene has six background layer slots.
    const int Lanes = 4;
    const int LayerSlots = 6;

    static readonly string[] Languages = ["English", "Russian"];

    /// <summary>
    /// The item names a generator may use, compared with the Thing column including upper and lower
    /// case.
    /// </summary>
    static readonly string[] ItemTemplates =
        ["Star", "Purse", "Wall", "Oil", "Ice", "Confusion", "Magnet", "Aid", "ShildSmall", "BombSmall"];

    /// <summary>
    /// Only what is listed must exist; further tables and columns in the database are ignored.
    /// </summary>
    static readonly (string Table, string[] Columns)[] Schema =
    [
        ("Tracks", ["PK", "TrackType", "TrackNumber", "TimeScale", "Background", "RoundsNumb", "TrackStatus", "isActive", "Cost", "Bot", "TrackLifeTime", "TrackDamageRatio"]),
        ("Bots", ["PK", "BotType", "BotDelay", "BotHP"]),
        ("Backgrounds", ["BackgroundName", "BackgroundMusic"]),
        ("BackgroundsLayers", ["BackgroundName", "BackgroundLayerNumber", "BackgroundLayerSpeed"]),
        ("GeneratorsParams", ["GeneratorPK", "TrackFK", "StartDelay", "DelayBetweenWaves", "GeneratorLifeTime"]),
        ("ThingsNumberInWave", ["GeneratorFK", "ThingsNumber", "Chance"]),
        ("ThingsAppearChance", ["GeneratorFK", "Thing", "AppearChance"]),
        ("AppearChanceOnTracks", ["GeneratorFK", "TracksNumb", "AppearOnTrackChance"]),
        ("CarTypes", ["CarType", "CarAbility", "CarTypeNumbInList", "BodyType"]),
        ("CarPartsParameters", ["PartID", "CarPartType", "CarPartName", "CarPartNumb", "CarPartPrice", "CarAbilityPower", "CarAbilityCooldown", "CarHP"]),
        ("PlayersParams", ["PlayerType", "ActiveCarType"]),
        ("PlayersCarsParams", ["PK", "PlayerTypeFK", "CarType", "CarBody", "CarWeels"]),
        ("TextBook", ["LessonID", "LessonNumber", "LessonName", "LessonImageName", "LessonTextName", "Available"]),
        ("Localisation", ["Language", "Variable", "Value", "Font"]),
    ];

    // Every key a screen fills, by screen.
    static readonly string[] TextKeys =
    [
        // race
        "PauseText", "ResumeButton", "PauseGarageButton", "RateUsText", "CallingText", "OKButton", "LaterButton",
        "NOButton", "NextTrackButton", "RestartButtonText", "ChallengeButtonText", "GameSceneBuyCanvasText",
        "TrackNumbText", "TotalCountText", "UpgradeText", "EarnStarsText", "StarsWinResultText", "StarsLoseResultText",
        "PlayerAWinerNameText", "PlayerBWinerNameText",
        // item help windows
        "OilHelpTitleText", "OilHelpDescriptionText", "BonusHelpTitleText", "BonusHelpDescriptionText",
        "ShildHelpTitleText", "ShildHelpDescriptionText", "ConfusionHelpTitleText", "ConfusionHelpDescriptionText",
        "BombHelpTitleText", "BombHelpDescriptionText", "IceHelpTitleText", "IceHelpDescriptionText",
        "MagnetHelpTitleText", "MagnetHelpDescriptionText",
        // first and main menu
        "SingleModeSlaider", "MultiModeSlaider", "FirsMenuGarageButton", "newGame", "MoreGames",
        "MainMenuGarageButton", "MainMenuSceneBuyCanvasText",
        // opponent choice
        "choiseText", "PlayText2", "EnterName",
        // settings
        "SettingsText", "SoundONButton", "SoundOFFButton",
        // garage
        "PlayButton", "GarageSceneBuyCanvasText", "BuyText", "BodysText", "WeelsText", "TitleText", "PrizeText",
        "GetMyPrizeButtonText", "UPGRADEText",
        // star purchase dialog
        "NotEnoughText", "BuyButtonText", "BuyCanvasText",
    ];

    // Help windows that unlock a lesson, by the lesson they unlock.
    static readonly string[] Lessons = ["Oil", "Shild", "Confusion", "Ice", "Magnet"];

    [Fact]
    public void Schema_HasEveryTableAndColumnTheGameReads()
    {
        using var db = ContentFiles.OpenDatabase();
        var missing = new List<string>();
        foreach (var (table, columns) in Schema)
        {
            // An unknown table gives an empty column list, not an error, which is why a count of
            // zero is reported as a missing table.
            var present = db.GetTableInfo(table).Select(c => c.Name).ToHashSet(StringComparer.Ordinal);
            if (present.Count == 0)
                missing.Add($"table {table}");
            else
                missing.AddRange(columns.Where(c => !present.Contains(c)).Select(c => $"{table}.{c}"));
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Texts_EveryKeyOncePerLanguage_BothLanguagesAlike()
    {
        using var db = ContentFiles.OpenDatabase();
        var rows = db.Query<Localisation>("SELECT Language, Variable, Value, Font FROM Localisation");
        var lessonKeys = db.QueryScalars<string>("SELECT LessonTextName FROM TextBook");
        var problems = new List<string>();

        foreach (string language in Languages)
        {
            // Counts the rows per key in this language. The count is what reveals duplicates,
            // since a set of keys would hide them.
            var counts = rows.Where(r => r.Language == language).CountBy(r => r.Variable).ToDictionary();
            foreach (string key in TextKeys.Concat(lessonKeys))
            {
                // A key with no row gives 0 here, so missing and repeated keys are both caught by
                // the one test for 1.
                int n = counts.GetValueOrDefault(key);
                if (n != 1)
                    problems.Add($"{language} {key}: {n} rows");
            }
            // Covers keys that are in the table but not in TextKeys or the lessons. A listed key
            // with two rows is reported by both checks in the same words, and Distinct at the end
            // merges the two.
            problems.AddRange(counts.Where(c => c.Value > 1).Select(c => $"{language} {c.Key}: {c.Value} rows"));
        }

        // A key in one language only would show the key's error line in the other.
        var english = rows.Where(r => r.Language == "English").Select(r => r.Variable).ToHashSet();
        var russian = rows.Where(r => r.Language == "Russian").Select(r => r.Variable).ToHashSet();
        // The comparison runs both ways because Except is one-sided: it finds only what the second
        // set lacks.
        problems.AddRange(english.Except(russian).Select(k => $"Russian lacks {k}"));
        problems.AddRange(russian.Except(english).Select(k => $"English lacks {k}"));
        problems.AddRange(rows.Where(r => !Languages.Contains(r.Language)).Select(r => $"unknown language {r.Language}"));

        foreach (var r in rows)
        {
            if (string.IsNullOrWhiteSpace(r.Value))
                problems.Add($"{r.Language} {r.Variable}: empty");
            // Line breaks are stored as a backslash and an n; a real newline is a typo in the SQL.
            if (r.Value.Contains('\n') || r.Value.Contains('\r'))
                problems.Add($"{r.Language} {r.Variable}: raw line break");
            // Sizes 20 and 96 are themselves allowed; 19 and 97 are reported.
            if (r.Font is < 20 or > 96)
                problems.Add($"{r.Language} {r.Variable}: font {r.Font}");
        }
        Assert.Empty(problems.Distinct());
    }

    [Fact]
    public void Lessons_EveryUnlockingHelpWindowHasItsLesson()
    {
        using var db = ContentFiles.OpenDatabase();
        var book = db.Query<TextBook>("SELECT * FROM TextBook");
        foreach (string name in Lessons)
        {
            // Fails on no match as well as on two, and returns the one lesson found for the checks
            // below.
            var lesson = Assert.Single(book, l => l.LessonName == name);
            Assert.Equal("Lesson" + name, lesson.LessonImageName);
            Assert.Equal($"Lesson{name}Text", lesson.LessonTextName);
            Assert.False(lesson.Available, $"{name} must start locked");
        }
        // Looks at the whole book, not just the lessons named above: two lessons with the same
        // number make the distinct count smaller than the row count.
        Assert.Equal(book.Count, book.Select(l => l.LessonNumber).Distinct().Count());
    }

    [Fact]
    public void Generators_FitTheLanesAndUseKnownItems()
    {
        using var db = ContentFiles.OpenDatabase();
        var generators = db.Query<GeneratorRow>("SELECT * FROM GeneratorsParams");
        // Lookups return an empty sequence for a generator without rows, so the loop below needs
        // no null checks and can report the gap itself.
        var sizes = db.Query<WaveSizeRow>("SELECT * FROM ThingsNumberInWave").ToLookup(r => r.GeneratorFK);
        var things = db.Query<ThingRow>("SELECT * FROM ThingsAppearChance").ToLookup(r => r.GeneratorFK);
        var lanes = db.Query<LaneRow>("SELECT * FROM AppearChanceOnTracks").ToLookup(r => r.GeneratorFK);
        var problems = new List<string>();

        foreach (var g in generators)
        {
            string at = $"generator {g.GeneratorPK}";
            var laneRows = lanes[g.GeneratorPK].ToList();
            // Without lane rows the game spreads items over every lane.
            int laneCount = laneRows.Count == 0 ? Lanes : laneRows.Count;

            if (!sizes[g.GeneratorPK].Any())
                problems.Add($"{at}: no wave sizes");
            if (!things[g.GeneratorPK].Any())
                problems.Add($"{at}: no item kinds");
            // The limit follows the generator's own lanes: with rows for lanes 1, 2 and 3 a wave
            // of 4 is reported, while with no lane rows at all 4 is accepted.
            foreach (var s in sizes[g.GeneratorPK])
            {
                // A wave never reuses a lane, so a bigger wave ends the generator for the race.
                if (s.ThingsNumber < 1 || s.ThingsNumber > laneCount)
                    problems.Add($"{at}: wave of {s.ThingsNumber} on {laneCount} lanes");
                // Written as a negated "greater than" so that NaN is reported too; a plain "<= 0"
                // would let it pass.
                if (!(s.Chance > 0))
                    problems.Add($"{at}: wave size {s.ThingsNumber} weight {s.Chance}");
            }
            foreach (var t in things[g.GeneratorPK])
            {
                if (!ItemTemplates.Contains(t.Thing))
                    problems.Add($"{at}: unknown item {t.Thing}");
                if (!(t.AppearChance > 0))
                    problems.Add($"{at}: {t.Thing} weight {t.AppearChance}");
            }
            foreach (var l in laneRows)
            {
                if (l.TracksNumb is < 1 or > Lanes)
                    problems.Add($"{at}: lane {l.TracksNumb}");
                if (!(l.AppearOnTrackChance > 0))
                    problems.Add($"{at}: lane {l.TracksNumb} weight {l.AppearOnTrackChance}");
            }
            // A repeated lane would also weaken the wave check above, which counts rows: lanes 1,
            // 1 and 2 count as three although only two can be used.
            if (laneRows.Select(l => l.TracksNumb).Distinct().Count() != laneRows.Count)
                problems.Add($"{at}: a lane listed twice");
            // A start delay of 0 is allowed, but the delay between waves must be above 0.
            if (!(g.DelayBetweenWaves > 0) || g.StartDelay < 0)
                problems.Add($"{at}: timing {g.StartDelay}/{g.DelayBetweenWaves}");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Tracks_PointAtExistingBotsBackgroundsAndGenerators()
    {
        using var db = ContentFiles.OpenDatabase();
        var tracks = db.Query<Tracks>("SELECT * FROM Tracks");
        var bots = db.QueryScalars<int>("SELECT PK FROM Bots").ToHashSet();
        var backgrounds = db.Query<Background>("SELECT * FROM Backgrounds").Select(b => b.BackgroundName).ToHashSet();
        var layers = db.Query<LayerRow>("SELECT * FROM BackgroundsLayers").ToLookup(l => l.BackgroundName);
        // The TrackFK values form the set of tracks that have at least one generator.
        var generatorTracks = db.QueryScalars<int>("SELECT TrackFK FROM GeneratorsParams").ToHashSet();
        var problems = new List<string>();

        foreach (var t in tracks)
        {
            string at = $"track {t.PK}";
            if (!bots.Contains(t.Bot))
                problems.Add($"{at}: no bot {t.Bot}");
            if (!backgrounds.Contains(t.Background))
                problems.Add($"{at}: no background {t.Background}");
            // A track without generators is never released from its start countdown.
            if (!generatorTracks.Contains(t.PK))
                problems.Add($"{at}: no generators");
            if (t.TrackType is not ("Single" or "Multi" or "Bonus"))
                problems.Add($"{at}: type {t.TrackType}");
            if (t.TrackStatus is not ("Close" or "Open" or "Completed"))
                problems.Add($"{at}: status {t.TrackStatus}");
            // One message covers four limits, so it prints all the values: speed from 1 to 1.6
            // inclusive, damage ratio above 0, at least one round, and a cost that is not
            // negative.
            if (t.TimeScale is < 1f or > 1.6f || !(t.TrackDamageRatio > 0) || t.RoundsNumb < 1 || t.Cost < 0)
                problems.Add($"{at}: speed {t.TimeScale}, damage {t.TrackDamageRatio}, rounds {t.RoundsNumb}, cost {t.Cost}");
        }
        foreach (string bg in backgrounds)
        {
            // The query has no ORDER BY, so these rows are in the order the database returned
            // them, and that order is what is tested. Sorting them here would defeat the check.
            var rows = layers[bg].ToList();
            if (rows.Count is 0 or > LayerSlots)
                problems.Add($"background {bg}: {rows.Count} layers");
            // The last layer is the road and scrolls fastest; the order fills the scene's slots.
            var expected = Enumerable.Range(1, rows.Count).Select(n => n.ToString());
            // Numbers are compared as text and by position: three layers must read "1", "2", "3".
            // A gap, a swap or a second "1" is reported.
            if (!rows.Select(r => r.BackgroundLayerNumber).SequenceEqual(expected))
                problems.Add($"background {bg}: layers {string.Join(",", rows.Select(r => r.BackgroundLayerNumber))}");
            // Pairs each layer with the next one and wants a strict rise, so two equal speeds are
            // reported. A single layer has no pairs and passes.
            if (!rows.Zip(rows.Skip(1)).All(p => p.First.BackgroundLayerSpeed < p.Second.BackgroundLayerSpeed))
                problems.Add($"background {bg}: speeds do not rise");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Tracks_ProgressionCanBeFollowedFromTheFirstTrack()
    {
        using var db = ContentFiles.OpenDatabase();
        // Only active tracks count, and the sort by number makes the first entry of each list
        // below the first track of that mode.
        var tracks = db.Query<Tracks>("SELECT * FROM Tracks WHERE isActive=1 ORDER BY TrackNumber ASC");
        var single = tracks.Where(t => t.TrackType == "Single").ToList();
        var multi = tracks.Where(t => t.TrackType == "Multi").ToList();
        var bonus = tracks.Where(t => t.TrackType == "Bonus").ToList();

        // The carousels step by 1/(N-1), and numbers order them.
        Assert.True(single.Count >= 2 && multi.Count >= 2);
        // Shared numbers within a mode would leave the order of those tracks undefined. The same
        // number in different modes is fine, and bonus tracks depend on it.
        Assert.Equal(single.Count, single.Select(t => t.TrackNumber).Distinct().Count());
        Assert.Equal(multi.Count, multi.Select(t => t.TrackNumber).Distinct().Count());

        // A new player can race at once in both modes.
        Assert.True(single[0] is { TrackStatus: "Open", Cost: 0 }, "first single track must be open and free");
        Assert.True(multi[0] is { TrackStatus: "Open", Cost: 0 }, "first two-player track must be open and free");
        // Nothing in a two-player race opens a track, so a closed one could never be played.
        Assert.All(multi, t => Assert.Equal("Open", t.TrackStatus));

        // A bonus track is found by the number of the single track just won, and runs on a timer.
        var singleNumbers = single.Select(t => t.TrackNumber).ToHashSet();
        // Needed because the check that follows passes on an empty list.
        Assert.NotEmpty(bonus);
        Assert.All(bonus, b =>
        {
            Assert.Contains(b.TrackNumber, singleNumbers);
            Assert.True(b.TrackLifeTime > 0, $"bonus track {b.PK} is not timed");
        });

        // The menu backdrop draws from single tracks outside these two backgrounds.
        Assert.Contains(single, t => t.Background is not ("Arctic" or "Fantasy"));
    }

    /// <summary>
    /// Four player slots times three car types means twelve fitted cars, each with a body and
    /// wheels that cost nothing.
    /// </summary>
    [Fact]
    public void Cars_EverySlotLoadsWithOwnedParts()
    {
        using var db = ContentFiles.OpenDatabase();
        var types = db.Query<CarTypeRow>("SELECT * FROM CarTypes ORDER BY CarTypeNumbInList ASC");
        var parts = db.Query<CarPartsParameters>("SELECT * FROM CarPartsParameters");
        var slots = db.Query<PlayersParams>("SELECT * FROM PlayersParams");
        var cars = db.Query<PlayersCarsParams>("SELECT * FROM PlayersCarsParams");

        // The garage takes a type's carousel place from the digit in its name.
        Assert.Equal(
            [("CarType1", "Aid", "BodyCarType1"), ("CarType2", "Bomb", "BodyCarType2"), ("CarType3", "Shild", "BodyCarType3")],
            types.Select(t => (t.CarType, t.CarAbility, t.BodyType)));
        // Sorted before comparing, so the order of the rows in the table does not matter; an extra
        // or missing slot still fails.
        Assert.Equal(
            ["BotSingle", "Player1Multi", "Player1Single", "Player2Multi"],
            slots.Select(s => s.PlayerType).Order(StringComparer.Ordinal));

        var problems = new List<string>();
        foreach (var slot in slots)
        {
            if (!types.Any(t => t.CarType == slot.ActiveCarType))
                problems.Add($"{slot.PlayerType}: active type {slot.ActiveCarType}");
            foreach (var type in types)
            {
                var fitted = cars.Where(c => c.PlayerTypeFK == slot.PlayerType && c.CarType == type.CarType).ToList();
                if (fitted.Count != 1)
                {
                    problems.Add($"{slot.PlayerType}/{type.CarType}: {fitted.Count} rows");
                    // The part checks read the first fitted row, which may not exist, and with
                    // several rows it would be unclear which one to check.
                    continue;
                }
                // The slot's ability values come from its body; an unowned part would be forced on sale.
                var body = parts.SingleOrDefault(p => p.CarPartType == type.BodyType && p.CarPartName == fitted[0].CarBody);
                // The pattern also fails for null, so a body that does not exist and one that has
                // a price are reported together. Two parts with the same type and name make
                // SingleOrDefault throw, which fails the test at once.
                if (body is not { CarPartPrice: 0 })
                    problems.Add($"{slot.PlayerType}/{type.CarType}: body {fitted[0].CarBody} missing or not owned");
                // Wheels are looked up under one part type shared by the car types, whereas bodies
                // are looked up under the car's own body type.
                var wheel = parts.SingleOrDefault(p => p.CarPartType == "Weel" && p.CarPartName == fitted[0].CarWeels);
                if (wheel is not { CarPartPrice: 0 })
                    problems.Add($"{slot.PlayerType}/{type.CarType}: wheels {fitted[0].CarWeels} missing or not owned");
            }
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Parts_CoverEveryPictureNameTheGameDraws()
    {
        using var db = ContentFiles.OpenDatabase();
        var types = db.Query<CarTypeRow>("SELECT * FROM CarTypes");
        var parts = db.Query<CarPartsParameters>("SELECT * FROM CarPartsParameters").ToLookup(p => p.CarPartType);

        // Random looks pick bodies up to Body12 and wheels 1 to 43 by name.
        var bodyNames = Enumerable.Range(1, 12).Select(n => $"Body{n}");
        var wheelNames = Enumerable.Range(1, 43).Select(n => n.ToString());
        foreach (var type in types)
        {
            // Sorted by part number, so the comparison below checks two things: that exactly Body1
            // to Body12 exist, and that their numbers follow the same order as their names.
            var bodies = parts[type.BodyType].OrderBy(p => p.CarPartNumb).ToList();
            Assert.Equal(bodyNames, bodies.Select(b => b.CarPartName));
            Assert.Equal(0, bodies[0].CarPartPrice);
            // A dearer body is never a worse car.
            foreach (var (cheap, dear) in bodies.Zip(bodies.Skip(1)))
            {
                Assert.True(dear.CarPartPrice > cheap.CarPartPrice, $"{type.CarType} {dear.CarPartName} price");
                // Along the row, power and hit points may stay level or rise, and the cooldown may
                // stay level or fall. Only the price has to change at each step.
                Assert.True(dear.CarAbilityPower >= cheap.CarAbilityPower && dear.CarHP >= cheap.CarHP
                    && dear.CarAbilityCooldown <= cheap.CarAbilityCooldown, $"{type.CarType} {dear.CarPartName} values");
            }
            // Power must lie above 0 and at most 1, so exactly 1 is allowed; cooldown and hit
            // points only have to be positive.
            Assert.All(bodies, b => Assert.True(b.CarAbilityPower is > 0 and <= 1 && b.CarAbilityCooldown > 0 && b.CarHP > 0));
        }
        var wheels = parts["Weel"].OrderBy(p => p.CarPartNumb).ToList();
        Assert.Equal(wheelNames, wheels.Select(w => w.CarPartName));
        // At least one wheel has to be free. Unlike the bodies, it need not be the first, and the
        // other prices are not compared.
        Assert.Contains(wheels, w => w.CarPartPrice == 0);
    }
}
