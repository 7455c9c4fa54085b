/*
 * Checks how a race scene is assembled from stored preferences, database rows and garage slots,
 * and how keys reach the second car. RaceRun.Open carries the common path: start the game, write
 * the preferences, run the test's own preparation, then load the scene, so whatever the scene
 * reads while loading has to be set in that callback. The tests then read the returned controller,
 * or step the host and look again. Preferences, the current controllers and the openAsMenu flag
 * are static, so the class belongs to the "Game" collection, whose tests xUnit runs one after
 * another.
 */
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Race;

/// <summary>Opens "GameScene" as a race (not the first menu) after a normal start-up.</summary>
internal static class RaceRun
{
    /// <summary>Start-up, then <paramref name="prepare"/> (stored settings, database rows), then the race scene.</summary>
    public static GameController Open(GameFixture fx, int gameMode = 0, Action<GameFixture>? prepare = null)
    {
        // Start-up has to come first, because the callbacks reach for GlobalController.current,
        // PlayersSkinsController.current and the working database.
        fx.StartGame();
        PlayerPrefs.SetInt(PlayerPrefsKeys.gameMode, gameMode);
        // A player who has raced before: the first race's goal card is behind them (its own tests clear this).
        PlayerPrefs.SetInt(PlayerPrefsKeys.helpGoal, 1);
        // Runs after the two preferences above, so a test can overwrite them, and before the load,
        // so the scene sees what it stored.
        prepare?.Invoke(fx);
        // Start-up leaves this static flag true, as the menu test below asserts; without clearing
        // it the scene would open as the menu again.
        GameController.openAsMenu = false;
        SceneManager.LoadScene(SceneNames.GameScene);
        // The controller is read only after two frames. If there is none by then, the exception
        // carries the log lines, so a failed load explains itself in the test result.
        fx.host.Step(2);
        return GameController.current ?? throw new InvalidOperationException("no race controller: " + string.Join(" | ", fx.log.Select(l => l.text)));
    }

    /// <summary>Every help window already seen, so a track with new item kinds starts without holding for them.</summary>
    public static void HelpSeen(GameFixture fx)
    {
        // Walks the game's own table, so a help window added there is covered without a change
        // here.
        foreach (var entry in GameController.HelpTable) PlayerPrefs.SetInt(entry.flag, 1);
    }

    /// <summary>
    /// Changes the working database and closes the connection on return. A row the scene reads
    /// while loading must be changed before the load, which means from the prepare callback.
    /// </summary>
    public static void Sql(GameFixture fx, string sql, params object[] args)
    {
        using var db = fx.OpenWorking();
        db.Execute(sql, args);
    }
}

[Collection("Game")]
public class SetupTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_pending_bonus_track_runs_only_in_a_single_race(int gameMode)
    {
        using var fx = new GameFixture();
        var race = RaceRun.Open(fx, gameMode, f => GlobalController.current!.SetBonusLevel(28));

        bool single = gameMode == 0;
        // With track 28 pending, mode 0 runs track 28 while mode 1 ignores it and runs track 20.
        // The next assertions hang on the same condition: a bonus run hides the second car and
        // gives it lane -1, limits the first car to lane 1 instead of 2, and shows the countdown.
        Assert.Equal(single ? 28 : 20, race.currentTrackMainParams.PK);
        Assert.Equal(single, race.isBonuseTrack);
        Assert.Equal(single, !race.PlayerB.gameObject.activeSelf);
        Assert.Equal(single ? 1 : 2, race.PlayerA.maxDownLine);
        Assert.Equal(single ? -1 : race.PlayerB.startLine, race.PlayerB.currentLine);
        Assert.Equal(single, race.trackLifeTimer!.activeSelf);
        // The first car keeps its ability on a bonus run too.
        Assert.True(race.PlayerAAbilityButtonObject!.activeSelf);
        // The bonus stays pending for the next single race either way.
        Assert.Equal(28, GlobalController.current!.GetBonusLevelPK());
        // Checked in the stored preference as well as through the controller, so neither copy may
        // be used up by opening the race.
        Assert.Equal(28, PlayerPrefs.GetInt(PlayerPrefsKeys.BonusLevelPK));
    }

    [Fact]
    public void The_track_row_drives_speed_background_and_the_hold_before_the_start()
    {
        using var fx = new GameFixture();
        var race = RaceRun.Open(fx, 0, f =>
        {
            // The stored number is one lower than the row's key: 3 selects the track with PK 4,
            // which is why the update below goes to PK 4.
            PlayerPrefs.SetInt(PlayerPrefsKeys.SingleplayerActiveTrack, 3);
            RaceRun.Sql(f, "UPDATE Tracks SET TimeScale=1.5 WHERE PK=4");
            RaceRun.HelpSeen(f);
        });

        Assert.Equal(4, race.currentTrackMainParams.PK);
        Assert.Equal(3, race._roundsNumb);
        Assert.Equal(1.5f, Time.timeScale);
        // Desert has four layers: the first four slots show them at their speeds, the others stay off.
        var slots = race.backgroundLayersObjects;
        for (int i = 0; i < slots.Length; i++) Assert.Equal(i < 4, slots[i].activeSelf);
        // Slots count from zero and layer names from one, so slot 3 holds layer "4", the road.
        var road = slots[3].GetComponent<MeshRenderer>()!.material!;
        Assert.Equal("4", road.name);
        Assert.Equal("Textures/Backgrounds/Desert/4", road.mainTexture!.path);
        // Only the order of the speeds is fixed here: the road must scroll faster than the layer
        // in slot 0, whatever the exact values.
        Assert.True(slots[3].GetComponent<BackgroundController>()!.speed > slots[0].GetComponent<BackgroundController>()!.speed);
        // A track without a countdown shows none.
        Assert.False(race.trackLifeTimer!.activeSelf);
        Assert.True(race.startPause);

        // The hold runs in scaled time: at a time scale of 1.5, 2.4 stepped seconds make 3.6
        // seconds of game time. It also relies on HelpSeen above, since an unseen help window
        // would hold the start for longer.
        fx.host.StepSeconds(3.6 / 1.5);
        Assert.False(race.startPause);
    }

    [Fact]
    public void A_single_race_shows_the_names_chosen_in_the_opponent_window()
    {
        using var fx = new GameFixture();
        // The names are static fields, so the P1 and P2 expected by the next test hold only if a
        // new fixture begins with these unset.
        var race = RaceRun.Open(fx, 0, _ => (choiceOpponent.namePlayer, choiceOpponent.nameBot) = ("Alex", "Ace"));

        Assert.Equal("Alex", race.PlayerA.namePlayer!.text);
        Assert.Equal("Ace", race.PlayerB.namePlayer!.text);
    }

    [Fact]
    public void A_single_race_names_the_cars_P1_and_P2_and_hands_the_second_car_to_the_bot()
    {
        using var fx = new GameFixture();
        var race = RaceRun.Open(fx, 0);

        Assert.Equal("P1", race.PlayerA.namePlayer!.text);
        Assert.Equal("P2", race.PlayerB.namePlayer!.text);
        // The second car has no controls on screen because the bot steers it; the two-player test
        // below expects the bot to be off.
        Assert.False(race.PlayerB.controlPanel!.activeSelf);
        Assert.True(race.Bot!.activeSelf);
        Assert.True(race.starsCounterGameObject!.activeSelf);
        Assert.Equal(-4f, race.playersStartXPosition);
        // The starter body and the slot's wheels; the car type picks the animation set.
        var body = race.PlayerA.transform.Find("Body")!.gameObject.GetComponent<SpriteRenderer>()!.sprite!;
        Assert.Equal("Sprites/CarBodys/CarType1/Body1", body.texture.path);
        var wheel = race.PlayerB.transform.Find("FrontWheel")!.gameObject.GetComponent<SpriteRenderer>()!.sprite!;
        Assert.Equal("Sprites/Weels/3", wheel.texture.path);
        Assert.True(race.PlayerA.GetComponent<Animator>()!.GetBool("isCarType1"));
    }

    [Fact]
    public void Two_players_get_the_scene_values_not_the_garage_values()
    {
        using var fx = new GameFixture();
        var race = RaceRun.Open(fx, 1, f =>
        {
            // Give the two-player slots unusual garage values and different car types.
            var store = PlayersSkinsController.current!.playersSkinsList;
            foreach (var (slot, type) in new[] { ("Player1Multi", "CarType2"), ("Player2Multi", "CarType3") })
            {
                // The entry is read, changed and written back, so the change reaches the store
                // whether playerParams is a struct or a class.
                var p = store[slot];
                p.activeCarType = type;
                // These numbers must differ from the scene's multiplayer values, otherwise the
                // comparisons below would pass even if the garage values were used.
                p.carAbilityParams = new carAbilityParams { CarAbilityPower = 0.01f, CarAbilityCooldown = 99f, CarHP = 7f };
                store[slot] = p;
            }
        });

        // Two-player cars start at -2, where a single race starts them at -4.
        Assert.Equal(-2f, race.playersStartXPosition);
        Assert.False(race.starsCounterGameObject!.activeSelf);
        Assert.False(race.Bot!.activeSelf);
        foreach (var car in new[] { race.PlayerA, race.PlayerB })
        {
            Assert.Equal(race.multiplayerCarAbilityCooldown, car.abilityCoundown);
            Assert.Equal(race.multiplayerCarHP, car.maxCarHP);
            Assert.Equal(race.multiplayerCarHP, car.currentCarHP);
        }
        // Only the numbers come from the scene. The car type still picks the ability, so CarType2
        // gives the first car a bomb and CarType3 gives the second a shield.
        Assert.Equal(race.multiplayerBombCarAbilityPower, race.PlayerAAbilityGameObject!.GetComponent<Bomb>()!.damageAmount);
        Assert.Equal("Bombs", race.PlayerAAbilityGameObject.tag);
        var shild = race.PlayerBAbilityGameObject!.GetComponent<Shild>()!;
        Assert.Equal(race.multiplayerShildCarAbilityPower, shild.apsorptionPercent);
        Assert.Equal(3f, shild.shildDuration);
    }

    /// <summary>
    /// CarType1 heals and CarType2 bombs; the other cases, among them an unknown type, an empty one
    /// and null, must end in the shield rather than in an error.
    /// </summary>
    [Theory]
    [InlineData("CarType1", "Aids", "isAidAbility")]
    [InlineData("CarType2", "Bombs", "isBombAbility")]
    [InlineData("CarType3", "Shilds", "isShildAbility")]
    [InlineData("CarType7", "Shilds", "isShildAbility")]
    [InlineData("", "Shilds", "isShildAbility")]
    [InlineData(null, "Shilds", "isShildAbility")]
    public void The_car_type_decides_the_ability(string? carType, string tag, string buttonParameter)
    {
        using var fx = new GameFixture();
        var race = RaceRun.Open(fx, 0);
        var store = PlayersSkinsController.current!.playersSkinsList;
        // SetCarAbility finds its values by slot name, so a slot made up for this test leaves the
        // real ones alone.
        store["Test"] = new PlayersSkinsController.playerParams
        {
            activeCarType = carType!,
            carAbilityParams = new carAbilityParams { CarAbilityPower = 0.4f, CarAbilityCooldown = 8f, CarHP = 2f },
        };
        // A bare object: the tag and the ability component found on it later can only come from
        // SetCarAbility.
        var ability = new GameObject("TestAbility");
        var button = race.PlayerAAbilityButtonObject!;
        // Opening the race left the button on, so it is switched off first; otherwise finding it
        // active would prove nothing about the call.
        button.SetActive(false);

        race.SetCarAbility(race.PlayerA, ability, button, "Test");

        Assert.True(button.activeSelf);
        Assert.Equal(tag, ability.tag);
        // The same power of 0.4 lands in a different field for each ability, while the cooldown of
        // 8 and the 2 HP go to the car whichever ability it gets.
        switch (tag)
        {
            case "Aids": Assert.Equal(0.4f, ability.GetComponent<Aid>()!.healAmount); break;
            case "Bombs": Assert.Equal(0.4f, ability.GetComponent<Bomb>()!.damageAmount); break;
            default:
                var shild = ability.GetComponent<Shild>()!;
                Assert.Equal(0.4f, shild.apsorptionPercent);
                Assert.Equal(3f, shild.shildDuration);
                break;
        }
        Assert.True(race.PlayerA.abilityButton!.GetComponent<Animator>()!.GetBool(buttonParameter));
        Assert.Equal(8f, race.PlayerA.abilityCoundown);
        Assert.Equal(2f, race.PlayerA.maxCarHP);
    }

    [Fact]
    public void On_a_tv_every_race_shows_a_random_body_from_3_to_12()
    {
        // Created without starting, so that the TV flag is already set when Restart runs the
        // start-up.
        using var fx = new GameFixture(start: false) { tv = true };
        fx.Restart();
        var race = RaceRun.Open(fx, 0);
        var seen = new HashSet<string>();
        // With ten bodies equally likely, 200 draws miss one of them about seven times in a
        // billion, so the random choice does not make the test flicker.
        for (int i = 0; i < 200; i++)
        {
            race.LoadPlayerSkin(race.PlayerA.gameObject, "Player1Single");
            seen.Add(race.PlayerA.transform.Find("Body")!.gameObject.GetComponent<SpriteRenderer>()!.sprite!.texture.path);
        }
        // Range takes a start and a count, so this is 3 to 12. Comparing whole sets also fails on
        // a body outside that range.
        var expected = Enumerable.Range(3, 10).Select(n => "Sprites/CarBodys/CarType1/Body" + n).ToHashSet();
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Stars_count_for_the_first_car_only_and_show_with_the_balance()
    {
        using var fx = new GameFixture();
        var race = RaceRun.Open(fx, 0, _ => GlobalController.current!.ChangeStarsNumber(40));
        Assert.Equal("40", race.playerStarNumbText!.text);

        // The purse held 40 before the race. Only the first car's 3 may count, giving 3 and "43";
        // if the second car's 5 counted too, the results would be 8 and "48".
        race.AddStar("PlayerA", 3);
        race.AddStar("PlayerB", 5);

        Assert.Equal(3, race._starsCounter);
        Assert.Equal("43", race.playerStarNumbText.text);
    }

    [Fact]
    public void Menu_mode_shows_the_first_menu_and_leaving_clears_the_flag()
    {
        using var fx = new GameFixture();
        // RaceRun.Open is not used here because it clears openAsMenu itself, and this test is
        // about the game doing so.
        fx.StartGame();
        var menu = GameController.current!;
        Assert.True(GameController.openAsMenu);
        Assert.True(menu.firstMenu!.activeSelf);
        Assert.True(menu.startPause);

        // The pick is random, so the assertions state what holds for any pick: a single-race
        // track, neither of the two excluded backgrounds, and no bonus left pending.
        menu.randomLvl();
        Assert.DoesNotContain(menu.currentTrackMainParams.Background, new[] { "Arctic", "Fantasy" });
        Assert.Equal("Single", menu.currentTrackMainParams.TrackType);
        Assert.Equal(0, GlobalController.current!.GetBonusLevelPK());

        PlayerPrefs.SetInt(PlayerPrefsKeys.helpGoal, 1);
        // Nothing in the test touches openAsMenu before this load, so leaving the menu scene must
        // be what clears it.
        SceneManager.LoadScene(SceneNames.GameScene);
        fx.host.Step(2);
        Assert.False(GameController.openAsMenu);
        Assert.False(GameController.current!.firstMenu!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Without_an_eligible_track_the_menu_road_stays_empty()
    {
        using var fx = new GameFixture();
        fx.StartGame();
        // Arctic is one of the backgrounds randomLvl refuses, so giving it to each single-race
        // track leaves nothing to choose from.
        RaceRun.Sql(fx, "UPDATE Tracks SET Background='Arctic' WHERE TrackType='Single'");
        var menu = GameController.current!;
        // The first menu dressed the road at start, from the tracks as shipped.
        foreach (var layer in menu.backgroundLayersObjects) layer.SetActive(false);

        // The failure has to come before the road is dressed: the layers were switched off above,
        // so one switched on by the failing call would show.
        Assert.Throws<InvalidOperationException>(menu.randomLvl);
        Assert.All(menu.backgroundLayersObjects, layer => Assert.False(layer.activeSelf));
    }

    [Fact]
    public void In_a_two_player_race_W_S_and_Left_Shift_tap_the_second_cars_buttons()
    {
        using var fx = new GameFixture();
        var race = RaceRun.Open(fx, 1, RaceRun.HelpSeen);
        var b = race.PlayerB;
        int start = b.currentLine;

        fx.host.Tap(KeyCode.W);
        // Time for the lane move to finish before the lane is read and the next key is tapped. W
        // adds one to the lane number and S takes one away.
        fx.host.StepSeconds(0.6);
        Assert.Equal(start + 1, b.currentLine);
        fx.host.Tap(KeyCode.S);
        fx.host.StepSeconds(0.6);
        Assert.Equal(start, b.currentLine);

        // The ability button is not charged yet: the key is refused exactly as a tap would be.
        Assert.False(b.abilityButton!.interactable);
        fx.host.Tap(KeyCode.LeftShift);
        Assert.Equal(0f, b.abilitySlider!.value, 3);

        // Frozen cars' buttons are off, and so are their keys.
        b.upButton().interactable = false;
        // The car is back on its starting lane, so a key that got past the disabled button would
        // show as start + 1.
        fx.host.Tap(KeyCode.W);
        fx.host.StepSeconds(0.6);
        Assert.Equal(start, b.currentLine);
    }

    [Fact]
    public void In_a_two_player_race_the_second_controller_and_player_twos_own_keys_drive_the_second_car()
    {
        using var fx = new GameFixture();
        var race = RaceRun.Open(fx, 1, RaceRun.HelpSeen);
        var b = race.PlayerB;
        int startB = b.currentLine;

        fx.host.Tap(KeyCode.Joystick2Up);
        fx.host.StepSeconds(0.6);
        Assert.Equal(startB + 1, b.currentLine);

        // Rebound: T moves player 2 up and W no longer does.
        Assert.Equal(BindResult.Bound, InputBindings.Bind(InputAction.Player2Up, KeyCode.T));
        // One assertion covers two steps: the controller brings the car back down to startB, and W
        // must then leave it there. If W still worked, the car would be on startB + 1.
        fx.host.Tap(KeyCode.Joystick2Down);
        fx.host.StepSeconds(0.6);
        fx.host.Tap(KeyCode.W);
        fx.host.StepSeconds(0.6);
        Assert.Equal(startB, b.currentLine);
        fx.host.Tap(KeyCode.T);
        fx.host.StepSeconds(0.6);
        Assert.Equal(startB + 1, b.currentLine);
    }
}

internal static class PlayerTestExtensions
{
    /// <summary>
    /// Finds the button by its name in the scene, so renaming that object or moving it out of the
    /// control panel breaks the tests that use this.
    /// </summary>
    public static Button upButton(this Player p) =>
        p.controlPanel!.transform.Find("UpPlayerControllButton")!.gameObject.GetComponent<Button>()!;
}
