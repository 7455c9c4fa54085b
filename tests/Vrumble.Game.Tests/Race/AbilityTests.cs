using Vrumble.Engine;

namespace Vrumble.Game.Tests.Race;

/// <summary>The first car's ability in a race set up by the scene itself, fired with Space once it has charged.</summary>
[Collection("Game")]
public class AbilityTests
{
    /// <summary>A race on track 1 with no items on the road, the first car of <paramref name="carType"/> as the database holds it.</summary>
    private static GameController QuietRace(GameFixture fx, string carType, int bonusPK = 0)
    {
        fx.StartGame();
        RaceRun.Sql(fx, "UPDATE PlayersParams SET ActiveCarType=? WHERE PlayerType='Player1Single'", carType);
        RaceRun.Sql(fx, "DELETE FROM GeneratorsParams WHERE TrackFK IN (1, ?)", bonusPK);
        // A new run reads the car configuration from the database.
        fx.Restart();
        return RaceRun.Open(fx, 0, f =>
        {
            f.SettleFirstMenu();
            PlayerPrefs.SetInt(PlayerPrefsKeys.gameMode, 0);
            RaceRun.HelpSeen(f);
            PlayerPrefs.SetInt(PlayerPrefsKeys.SingleplayerActiveTrack, 0);
            if (bonusPK != 0) GlobalController.current!.SetBonusLevel(bonusPK);
        });
    }

    private static void UntilCharged(GameFixture fx, GameController race)
    {
        Assert.True(fx.host.StepUntil(() => race.PlayerA.abilityButton!.interactable, 60 * 60), "the ability never charged");
        fx.host.Step();
    }

    [Fact]
    public void A_fired_bomb_hurts_the_other_car_and_knocks_it_back_as_far_as_a_road_bomb()
    {
        using var fx = new GameFixture();
        var race = QuietRace(fx, "CarType2");
        var a = race.PlayerA;
        var b = race.PlayerB;
        var bomb = race.PlayerAAbilityGameObject!.GetComponent<Bomb>()!;
        Assert.Equal(RaceTemplates.BombGap, bomb.gap);
        UntilCharged(fx, race);
        float aHp = a.currentCarHP, bHp = b.currentCarHP;
        float ax = a.transform.position.X, bx = b.transform.position.X;
        Assert.Equal(race.playersStartXPosition, bx, 3);

        fx.host.Tap(KeyCode.Space);

        Assert.Equal(aHp, a.currentCarHP);
        Assert.Equal(ax, a.transform.position.X, 3);
        Assert.Equal(bHp - race.currentTrackMainParams.TrackDamageRatio * bomb.damageAmount, b.currentCarHP, 4);
        Assert.InRange(b.transform.position.X, bx - RaceTemplates.BombGap - 0.01f, bx - RaceTemplates.BombGap + b.returnSpeed / 30f);
        Assert.False(a.abilityButton!.interactable);
        fx.host.StepSeconds(0.4);
        var smoke = GameObject.Find("SmokeParticle");
        Assert.NotNull(smoke);
        // The knocked car glides back to its place.
        fx.host.StepSeconds(RaceTemplates.BombGap / b.returnSpeed + 0.5);
        Assert.Equal(bx, b.transform.position.X, 3);
    }

    [Fact]
    public void A_bonus_race_shows_the_first_cars_ability_and_space_fires_it()
    {
        using var fx = new GameFixture();
        var race = QuietRace(fx, "CarType3", bonusPK: 28);
        Assert.True(race.isBonuseTrack);
        var a = race.PlayerA;
        Assert.True(race.PlayerAAbilityButtonObject!.activeInHierarchy);
        UntilCharged(fx, race);

        fx.host.Tap(KeyCode.Space);

        // The shield is up and the ability charges again.
        Assert.True(a._apsorptionPercent > 0f);
        Assert.True(a.shildDurationBar!.value > 0f);
        Assert.False(a.abilityButton!.interactable);
        Assert.True(a.abilitySlider!.value < 0.1f);
    }
}
