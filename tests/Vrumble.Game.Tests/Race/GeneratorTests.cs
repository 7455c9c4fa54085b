/*
 * Checks how a race places its items: the weighted choice, the lanes of a wave, a generator's
 * interval and lifetime, and the moment the race is released. Generators builds a preparation step
 * that replaces the generator rows of track 1; RaceRun.Open has to receive it, because the race
 * works from those rows. Waves then runs the race frame by frame and lists the lanes filled each
 * time. The leading 3 in many durations covers the start pause, before which nothing is placed.
 */
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Race;

[Collection("Game")]
public class GeneratorTests
{
    /// <summary>Replaces the generators of the first single track (the one a fresh start selects) with the given rows.</summary>
    private static Action<GameFixture> Generators(string inserts) => fx =>
    {
        using var db = fx.OpenWorking();
        // The dependent tables go first: their rows are found through GeneratorsParams, so
        // emptying that table earlier would leave them behind.
        foreach (var table in new[] { "ThingsNumberInWave", "ThingsAppearChance", "AppearChanceOnTracks" })
            db.Execute($"DELETE FROM {table} WHERE GeneratorFK IN (SELECT GeneratorPK FROM GeneratorsParams WHERE TrackFK=1)");
        db.Execute("DELETE FROM GeneratorsParams WHERE TrackFK=1");
        // Splits at every semicolon, so no value may contain one. An empty string gives no
        // statements and leaves the track without generators.
        foreach (var statement in inserts.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            db.Execute(statement);
    };

    /// <summary>Runs frames and records, per frame, the lanes of the items placed in it.</summary>
    private static List<List<int>> Waves(GameFixture fx, GameController race, double seconds, string tag = "Walls")
    {
        var waves = new List<List<int>>();
        // The host runs 60 frames a second; 3.1 seconds become 186 frames.
        int frames = (int)Math.Ceiling(seconds * 60);
        for (int f = 0; f < frames; f++)
        {
            fx.host.Step();
            // Exact equality is intended: an item stands at the generation position only in the
            // frame it is placed and has moved on by the next, so it is counted once. The height
            // gives the lane: two lane heights above the first is lane 3.
            var lanes = GameObject.FindGameObjectsWithTag(tag)
                .Where(go => go.transform.position.X == race.thingXGenerationPosition)
                .Select(go => (int)MathF.Round((go.transform.position.Y - race.firstTracksPosition) / race.tracksHeight) + 1)
                .OrderBy(l => l).ToList();
            // Frames without a placement are left out, so the length of the result is the number
            // of waves. Items with the same tag placed in one frame by two generators would count
            // as one wave.
            if (lanes.Count > 0) waves.Add(lanes);
        }
        return waves;
    }

    [Fact]
    public void Weighted_choice_falls_back_to_the_last_entry()
    {
        using var fx = new GameFixture();
        var c = new GameObject("Race").AddComponent<GameController>();
        (int number, float weight)[][] cases =
        [
            [(1, 0), (2, 0)],
            [(3, 10), (4, 0)],
            [(5, 0), (6, 10)],
        ];
        // The expected pick for each case: with all weights 0 the last entry wins, otherwise the
        // only entry with a weight does, wherever it stands.
        int[] only = [2, 3, 6];
        for (int k = 0; k < cases.Length; k++)
        {
            var list = cases[k].Select(e => new ThingsNumberInWave { ThingsNumber = e.number, Chance = e.weight }).ToList();
            // The choice is random, so it is repeated; a single draw could be right by luck.
            for (int i = 0; i < 200; i++) Assert.Equal(only[k], c.ChooseWithWeight(list));
        }

        // Weights need not add up to 100: 1 against 3 is a quarter.
        var kinds = new List<ThingsAppearChance> { new() { Thing = "Oil", AppearChance = 1 }, new() { Thing = "Ice", AppearChance = 3 } };
        int oil = Enumerable.Range(0, 4000).Count(_ => c.ChooseWithWeight(kinds) == "Oil");
        // A quarter of 4000 is 1000, and the margin of 150 is more than five standard deviations,
        // so chance hardly ever fails this.
        Assert.InRange(oil, 850, 1150);

        Assert.Throws<InvalidOperationException>(() => c.ChooseWithWeight(new List<AppearChanceOnTracks>()));
    }

    [Fact]
    public void Without_lane_rows_a_generator_spreads_over_every_lane_and_a_wave_never_repeats_one()
    {
        using var fx = new GameFixture();
        var race = RaceRun.Open(fx, 0, Generators(
            "INSERT INTO GeneratorsParams VALUES (11, 1, 0, 1, 0);" +
            "INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES (11, 1, 50), (11, 4, 50);" +
            "INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES (11, 'Wall', 100)"));

        var waves = Waves(fx, race, 3 + 120);

        Assert.InRange(waves.Count, 115, 121);
        foreach (var wave in waves) Assert.Equal(wave.Distinct().Count(), wave.Count);
        // Four items on four lanes without a repeat must fill every lane.
        Assert.Contains(waves, w => w.SequenceEqual([1, 2, 3, 4]));
        // Single items fall on the four lanes about equally (weight 25 each).
        var singles = waves.Where(w => w.Count == 1).Select(w => w[0]).ToList();
        // About 60 of the 120 waves hold one item, so each lane expects about 15, give or take 12.
        for (int lane = 1; lane <= 4; lane++) Assert.InRange(singles.Count(l => l == lane), singles.Count / 4 - 12, singles.Count / 4 + 12);
        Assert.All(singles, l => Assert.InRange(l, 1, 4));
    }

    [Fact]
    public void A_wave_larger_than_its_lanes_ends_only_its_own_generator()
    {
        using var fx = new GameFixture();
        fx.exceptions.Expect("nothing to choose from");
        var race = RaceRun.Open(fx, 0, Generators(
            "INSERT INTO GeneratorsParams VALUES (11, 1, 0, 1, 0), (12, 1, 0.5, 1, 0);" +
            "INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES (11, 3, 1), (12, 1, 1);" +
            "INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES (11, 'Wall', 1), (12, 'Purse', 1);" +
            "INSERT INTO AppearChanceOnTracks (GeneratorFK, TracksNumb, AppearOnTrackChance) VALUES (11, 1, 1), (11, 2, 1), (12, 4, 1)"));

        var walls = Waves(fx, race, 3 + 0.1);
        // The wave wants three walls but has two lanes: both are filled, and the third choice
        // finds an empty list and throws.
        Assert.Equal([[1, 2]], walls);
        var purses = Waves(fx, race, 5, "Purses");
        Assert.InRange(purses.Count, 4, 6);
        Assert.Contains(fx.log, l => l.text.Contains("nothing to choose from"));
        // At one wave a second, two more seconds would show walls if generator 11 were still
        // running.
        Assert.Empty(Waves(fx, race, 2));
    }

    [Fact]
    public void A_lifetime_ends_at_the_next_wave_boundary_and_0_lasts_the_whole_race()
    {
        using var fx = new GameFixture();
        var race = RaceRun.Open(fx, 0, Generators(
            "INSERT INTO GeneratorsParams VALUES (11, 1, 0, 2, 5), (12, 1, 0, 30, 0);" +
            "INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES (11, 1, 1), (12, 1, 1);" +
            "INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES (11, 'Wall', 1), (12, 'Purse', 1)"));

        // Waves at 0, 2 and 4 s of the generator's life; at 6 s its 5 s are over.
        Assert.Equal(3, Waves(fx, race, 3 + 12).Count);
        // Far beyond any lifetime of the track the other generator still places its purses.
        fx.host.StepSeconds(300);
        // With a wave every 30 seconds from second 3, the window from 315 to 345.5 holds only the
        // one at 333.
        Assert.Single(Waves(fx, race, 30.5, "Purses"));
    }

    [Fact]
    public void The_earliest_generator_releases_the_race()
    {
        using var fx = new GameFixture();
        var race = RaceRun.Open(fx, 0, Generators(
            "INSERT INTO GeneratorsParams VALUES (11, 1, 4, 2, 0), (12, 1, 1.5, 2, 0);" +
            "INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES (11, 1, 1), (12, 1, 1);" +
            "INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES (11, 'Wall', 1), (12, 'Wall', 1)"));
        float opened = Time.realtimeSinceStartup;

        // The earlier generator starts 1.5 seconds after the start pause, so the race is sampled
        // just before, at 1.4, and just after, at 1.6.
        fx.host.StepSeconds(race.startPauseTime + 1.4);
        Assert.True(race.startPause);
        fx.host.StepSeconds(0.2);
        Assert.False(race.startPause);
        Assert.InRange(race.timeSinceStartRaund - opened, 4.4f, 4.7f);
    }

    [Fact]
    public void A_track_without_generators_is_never_released()
    {
        using var fx = new GameFixture();
        var race = RaceRun.Open(fx, 0, Generators(""));
        // Ten times the start pause, so the race is not merely late.
        fx.host.StepSeconds(30);
        Assert.True(race.startPause);
    }
}
