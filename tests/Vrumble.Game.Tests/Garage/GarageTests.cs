/*
 * Drives the garage scene through a GameFixture and compares what the player sees with what the
 * slots of PlayersSkinsController and the database hold. The constructor starts the game; each
 * test then calls Open, which sets the mode, the balance and the first-visit flag before the scene
 * loads, and acts through clicks, keys or direct controller calls. Open also replaces the garage's
 * offer callback, so an offer shows up as a price in the offers list. Close loads an empty scene,
 * and the garage saves its choices on the way out. The static shortcuts look up the current
 * controllers on each use, so they follow a reopened scene.
 */
using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Garage;

/// <summary>
/// The tests work on static state: the current controllers, PlayerPrefs, GameDatabase and
/// SceneManager. Classes in one xUnit collection don't run in parallel, which keeps them from
/// changing it under each other.
/// </summary>
[Collection("Game")]
public class GarageTests : IDisposable
{
    readonly GameFixture game = new();
    /// <summary>
    /// Prices of the offers made since the garage opened, in order. A test that expects a second
    /// offer clears the list first, or the earlier price would still be in it.
    /// </summary>
    readonly List<int> offers = new();

    public GarageTests()
    {
        game.StartGame();
        game.SettleFirstMenu();
        // A scene that builds nothing, so Close can unload the garage without starting another
        // part of the game.
        SceneManager.Register("Blank", () => { });
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Opens the garage and returns its controller. The mode, the flag and the stars must be in
    /// place before LoadScene, since the scene reads them while it opens. With firstVisit true the
    /// flag is only left alone, not removed: if the game has already stored it, the visit still
    /// counts as a later one.
    /// </summary>
    GarageSceneController Open(int gameMode = 0, bool firstVisit = false, int stars = 0)
    {
        GameFixture.SetModeAsTheMenusDo(gameMode);
        if (!firstVisit) PlayerPrefs.SetInt(PlayerPrefsKeys.FirsGarageStart, 1);
        var app = GlobalController.current!;
        // ChangeStarsNumber takes a difference, so the wanted balance is reached from whatever is
        // there: with 6 stars and 16 asked for, it adds 10.
        app.ChangeStarsNumber(stars - app.GetStarsNumber());
        SceneManager.LoadScene(SceneNames.GarageScene);
        game.host.Step(2);
        // If the scene fails to build there is no current controller; the exception then carries
        // the game's log, which tells more than a null reference later in the test.
        var garage = GarageSceneController.current ?? throw new InvalidOperationException(string.Join(" | ", game.log.Select(l => l.text)));
        // Set only once the scene is up, because each opening makes a new controller. A test that
        // reopens the garage must go through Open again to have its offers recorded.
        garage.buyingPartController = offers.Add;
        return garage;
    }

    /// <summary>
    /// Leaves the garage by neither Play nor Home, so what is saved here comes from the scene's
    /// closing alone. The step lets the scene change take place before the test reads the results.
    /// </summary>
    void Close()
    {
        SceneManager.LoadScene("Blank");
        game.host.Step();
    }

    static PartSwitcherController Parts => PartSwitcherController.current!;
    static CarTipeScrollController Cars => CarTipeScrollController.current!;
    /// <summary>
    /// The list being edited: it changes with the car type and with the bodies/wheels toggle, so a
    /// test that needs one list across such a change must keep its own reference. In these lists
    /// Scroll(-1) goes to the next part, Body1 to Body2, and Scroll(1) to the one before.
    /// </summary>
    static PartsScrollController List => Parts.activeScroll!;
    static string Under => List.contentElements[List._activeElement].name;
    /// <summary>
    /// Without a child name this is the image on the car type's own object, which shows the body;
    /// "FrontWeel" and "BackWeel" are children with images of their own.
    /// </summary>
    static Image CarImage(string child = "") =>
        (child == "" ? Cars.activeCarType! : Cars.activeCarType!.transform.Find(child)!.gameObject).GetComponent<Image>()!;
    static PlayersSkinsController.playerParams Slot(string name) => PlayersSkinsController.current!.playersSkinsList[name];
    static bool PriceHint => Cars.animator!.GetBool("highlightPriceAndBuyButton");

    /// <summary>
    /// Reads the table itself, past the controllers' copies. Arguments go into {0}, {1} and so on,
    /// and the SQL text brings its own quotes.
    /// </summary>
    static T Row<T>(string sql, params object[] args) where T : new() => GameDatabase.QueryFirst<T>(sql, args);

    /// <summary>
    /// Finds where an object is on screen at this moment. It is asked again for each click, as
    /// objects move while lists scroll, and a wrong path fails with the path in the message.
    /// </summary>
    static Vector2 ScreenPoint(string path)
    {
        Assert.True(UiQuery.TryGetScreenPoint(GameObject.Find(path), out var p), "no " + path);
        return p;
    }

    void Click(string path) => game.host.Click(ScreenPoint(path));

    // ---------------- opening, gift and hints ----------------

    [Fact]
    public void The_first_visit_offers_six_stars_once_and_the_price_hint_follows_the_balance()
    {
        var garage = Open(firstVisit: true, stars: 10);

        Assert.True(garage.CongratulationCanvas!.activeSelf);
        Assert.Equal("6", garage.StarsNumberText!.text);
        // Marked given only with its stars.
        Assert.False(PlayerPrefs.HasKey(PlayerPrefsKeys.FirsGarageStart));
        // While this is set the garage gives hints: the animator starts in HighlightRight, and the
        // price hint comes on over a part the player can pay for.
        Assert.True(garage._isFirstStart);
        Assert.Equal("HighlightRight", Cars.animator!.GetCurrentStateName());

        // Body2 costs 15: ten stars are short, the gift makes sixteen.
        Parts.Scroll(-1);
        Assert.Equal(("Body2", 15), (Under, Parts.GetActivePartPrice()));
        Assert.False(PriceHint);
        Click("CongratulationCanvas/Window/GetMyPrizeButton");
        Assert.False(garage.CongratulationCanvas.activeSelf);
        Assert.Equal((16, "16"), (GlobalController.current!.GetStarsNumber(), garage.StarsNumbText!.text));
        Assert.Equal(1, PlayerPrefs.GetInt(PlayerPrefsKeys.FirsGarageStart));
        // The flag is read from the table as well, to show that taking the gift stores it at once
        // and doesn't wait for the garage to close.
        Assert.Equal(1, GameDatabase.Use(db => db.ExecuteScalar<int>("SELECT Value FROM PlayerProgress WHERE Key='FirsGarageStart'")));
        // The new balance covers Body2, but the hint is worked out when a part comes under the
        // cursor. Scrolling away and back brings it on.
        Assert.False(PriceHint);
        Parts.Scroll(1);
        Parts.Scroll(-1);
        Assert.True(PriceHint);

        // Opening an offer ends the hints for the visit.
        garage.BuyingPart();
        Assert.False(garage._isFirstStart);
        Assert.False(PriceHint);
        Assert.Equal([15], offers);

        Close();
        garage = Open(stars: 16);
        Assert.False(garage.CongratulationCanvas!.activeSelf);
        Assert.False(garage._isFirstStart);
        Assert.Equal("Idle", Cars.animator!.GetCurrentStateName());
        // Sixteen stars cover Body2 here too; the hint stays off because this is no longer a first
        // visit.
        Parts.Scroll(-1);
        Assert.False(PriceHint);
    }

    /// <summary>
    /// Opens with firstVisit true each time, so that only the flag stored by the game decides
    /// whether the gift is shown. Closing with the window open stores nothing; Escape stores the
    /// flag and adds the six stars.
    /// </summary>
    [Fact]
    public void Leaving_without_the_prize_keeps_it_on_offer_until_it_is_taken()
    {
        Open(firstVisit: true);
        Close();
        var garage = Open(firstVisit: true);
        Assert.True(garage.CongratulationCanvas!.activeSelf);
        Assert.Equal(0, GlobalController.current!.GetStarsNumber());

        // Escape takes it, as the prize button does; the next visit offers nothing.
        game.host.Tap(KeyCode.Escape);
        Assert.False(garage.CongratulationCanvas.activeSelf);
        Assert.Equal(6, GlobalController.current!.GetStarsNumber());
        Close();
        Assert.False(Open(firstVisit: true, stars: 6).CongratulationCanvas!.activeSelf);
    }

    /// <summary>
    /// Mode 0 is the single mode, 1 the multi mode. The extra frames give the menu's animator time
    /// to enter the state of its mode.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_single_mode_hides_the_player_switch(int gameMode)
    {
        var garage = Open(gameMode);
        game.host.Step(3);
        bool single = gameMode == 0;
        Assert.Equal(single ? "Single" : "Multi", garage.GarageMenuCanvas!.GetComponent<Animator>()!.GetCurrentStateName());
        Assert.Equal(!single, garage.GarageMenuCanvas.transform.Find("GarageMenu/PlayerSwitch")!.gameObject.activeInHierarchy);
        // The sound controller plays the menu tune.
        var music = MusicSoundController.current!.musicSource!;
        Assert.Equal(("Music/MenuTheme", true), (music.clip?.path, music.isPlaying));
    }

    // ---------------- the ways out ----------------

    [Fact]
    public void Play_with_an_unowned_part_offers_it_and_stays_then_leaves_once_the_part_is_put_back()
    {
        // A hundred stars would pay for Body2, so what stops Play is that the part isn't owned,
        // not that it's too dear.
        var garage = Open(stars: 100);
        Parts.Scroll(-1);
        var before = ScenesLoader.lastRequested;
        Click("GarageMenuCanvas/GarageMenu/PlayButton");
        Assert.Equal([15], offers);
        Assert.Equal(before, ScenesLoader.lastRequested);

        // Closing the offer puts the fitted Body1 back both under the cursor and on the car. With
        // an owned part there, the same button asks for the main menu.
        garage.CloseBuy();
        Assert.Equal("Body1", Under);
        Assert.Equal("Body1", CarImage().sprite!.name);
        Click("GarageMenuCanvas/GarageMenu/PlayButton");
        Assert.Equal(SceneNames.MainMenuScene, ScenesLoader.lastRequested);
    }

    /// <summary>
    /// Unlike Play, Home doesn't stop for an unowned part: it makes no offer, drops the part and
    /// goes. Escape does the same as Home here because no gift window is open to take the key
    /// first.
    /// </summary>
    [Fact]
    public void Home_with_an_unowned_part_puts_the_fitted_part_back_and_saves_nothing_unowned()
    {
        var garage = Open();
        Parts.Scroll(-3);
        Assert.Equal("Body4", CarImage().sprite!.name);
        // Cleared first, so that finding it true afterwards proves that leaving set it.
        GameController.openAsMenu = false;

        game.host.Tap(KeyCode.Escape);
        Assert.Empty(offers);
        Assert.Equal(SceneNames.GameScene, ScenesLoader.lastRequested);
        Assert.True(GameController.openAsMenu);
        // The request is made at once, but the garage closes in the frames that follow. Both the
        // slot in memory and the table row are checked after that.
        game.host.Step(2);
        Assert.Equal("Body1", Slot("Player1Single").carParamsList["CarType1"].Body);
        Assert.Equal("Body1", Row<PlayersCarsParams>("SELECT * FROM PlayersCarsParams WHERE PK='{0}'", "Player1Single_CarType1").CarBody);
    }

    /// <summary>
    /// Covers a scene change from outside, where neither the Play nor the Home code runs: the
    /// unowned Body2 must still be dropped when the garage closes.
    /// </summary>
    [Fact]
    public void Any_other_close_also_never_saves_an_unowned_part()
    {
        Open();
        Parts.Scroll(-1);
        Close();
        Assert.Equal("Body1", Slot("Player1Single").carParamsList["CarType1"].Body);
    }

    [Fact]
    public void The_part_toggle_with_an_unowned_part_offers_it_and_stays_on_the_kind_edited()
    {
        Open(stars: 50);
        Parts.partToggle!.value = 1;
        Assert.Equal(1, PartSwitcherController.activeButtonNumb);
        Parts.Scroll(-6);
        // The list element is called Weel7 while its sprite is just "7", the form the slots and
        // the CarWeels column use too. One choice dresses both wheels.
        Assert.Equal("Weel7", Under);
        Assert.Equal("7", CarImage("FrontWeel").sprite!.name);
        Assert.Equal("7", CarImage("BackWeel").sprite!.name);

        // Setting the value runs the toggle's handler. As Weel7 isn't owned, it makes the offer
        // and puts the value back to 1, so toggle, button number and active list still agree on
        // wheels.
        Parts.partToggle.value = 0;
        Assert.Equal([10], offers);
        Assert.Equal((1f, 1), (Parts.partToggle.value, PartSwitcherController.activeButtonNumb));
        Assert.Same(Parts.weelScroll, Parts.activeScroll);
    }

    // ---------------- car types ----------------

    [Fact]
    public void Car_types_wrap_both_ways_and_leaving_one_puts_its_fitted_part_back()
    {
        Open();
        Assert.Equal(("CarType1", 0), (Cars.activeCarType!.name, Cars.currentOffset));
        Parts.Scroll(-2);
        // Keeps the car that is about to be left, since Cars.activeCarType points to the new one
        // after the click.
        var left = Cars.activeCarType;
        Click("GarageMenuCanvas/GarageMenu/CarStage/LeftButton");
        // Offsets run from 0 to 2 and wrap: one step back from 0 gives 2, and the step forward
        // from 2 below gives 0.
        Assert.Equal(("CarType3", 2), (Cars.activeCarType!.name, Cars.currentOffset));
        Assert.Equal("Body1", left.GetComponent<Image>()!.sprite!.name);
        Assert.Same(Parts.bodyTypesScrolls[2], Parts.activeScroll);
        Assert.Equal(2f, Cars.CarTypes!.value);
        // The car list's position runs from 0 at CarType1 to 1 at CarType3. The target jumps there
        // at once, while the list itself needs frames to arrive, hence the 60 steps before its
        // position is read further down.
        Assert.Equal(1f, Cars.targetNormalizePosition);
        Assert.Equal(GlobalController.current!.projectBlackColor, Cars.carType3!.color);
        Assert.Equal(GlobalController.current.projectGrayColor, Cars.carType1!.color);

        Click("GarageMenuCanvas/GarageMenu/CarStage/RightButton");
        Assert.Equal(("CarType1", 0f), (Cars.activeCarType!.name, Cars.targetNormalizePosition));
        game.host.Step(60);
        Assert.Equal(0f, Cars.scrollRect!.horizontalNormalizedPosition, 0.01f);
        game.host.Tap(KeyCode.DownArrow);
        Assert.Equal("CarType2", Cars.activeCarType!.name);
        Assert.Equal("carScrolling01", game.host.recordingAudio.played.Last());
    }

    [Fact]
    public void A_stored_active_car_type_opens_on_show_with_its_fitted_parts()
    {
        GameDatabase.Use(db =>
        {
            db.Execute("UPDATE PlayersParams SET ActiveCarType='CarType3' WHERE PlayerType='Player1Single'");
            db.Execute("UPDATE PlayersCarsParams SET CarBody='Body5', CarWeels='9' WHERE PK='Player1Single_CarType3'");
        });
        // The slots were loaded when the game started, before these rows changed. They are emptied
        // and read again, or the garage would open with the old car and parts.
        PlayersSkinsController.current!.playersSkinsList.Clear();
        PlayersSkinsController.current.LoadPlayersParams();
        Open();
        Assert.Equal(("CarType3", 2), (Cars.activeCarType!.name, Cars.currentOffset));
        Assert.Equal(("Body5", "9"), (CarImage().sprite!.name, CarImage("BackWeel").sprite!.name));
        Assert.Equal("Body5", Under);
        // Only the two frames of Open have passed, so the list has been placed at CarType3 and
        // isn't still sliding there.
        Assert.Equal(1f, Cars.scrollRect!.horizontalNormalizedPosition, 0.001f);
    }

    /// <summary>
    /// In the single mode the figures come from the body: Body2 on the second car type gives 12%
    /// and 104. In the multi mode they depend on the car type alone, so the same Body2 shows 10%
    /// and 100.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Body1", "14%", "100")]
    [InlineData(0, 1, "Body2", "12%", "104")]
    [InlineData(0, 2, "Body1", "25%", "110")]
    [InlineData(1, 0, "Body1", "20%", "100")]
    [InlineData(1, 1, "Body2", "10%", "100")]
    [InlineData(1, 2, "Body1", "35%", "100")]
    public void Strength_and_hit_point_texts_follow_the_body_alone_and_are_fixed_in_the_multi_mode(int gameMode, int carType, string body, string power, string hp)
    {
        Open(gameMode);
        // Scroll moves by a number of steps. The garage opens on offset 0, so carType steps land
        // on that offset, and 0 stays put.
        Cars.Scroll(carType);
        if (body != "Body1") Parts.Scroll(-1);
        Assert.Equal(body, Under);
        Assert.Equal((power, hp), (Cars.CarAbilityPercentDescriptionText!.text, Cars.CarHPDescriptionText!.text));
        // The bars show what the texts say: the body's values, or the two-player car's.
        var part = List.contentElements[List._activeElement].GetComponent<Part>()!.carAbilityParams;
        float shownPower = float.Parse(power.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture) / 100f;
        // In the multi mode the shown strength is compared with itself, which can't fail: the
        // body's own value isn't what is shown there.
        Assert.Equal(shownPower, gameMode == 0 ? part.CarAbilityPower : shownPower, 0.0001f);
        // A bar is filled by value over the largest value of the scale. Hit points are shown times
        // 100, so a text of 104 stands for 1.04 before it is divided by maxCarHP.
        Assert.Equal(shownPower / List.maxCarAbilityPower, Cars.carAbilityPowerSlider!.value, 0.0001f);
        Assert.Equal(int.Parse(hp) / 100f / List.maxCarHP, Cars.carHPSlider!.value, 0.0001f);
        // Listed in the order of the car types, so that carType picks the icon: aid, bomb, shield.
        var icons = new[] { Cars.aidAbilityIcon, Cars.bombAbilityIcon, Cars.shildAbilityIcon };
        Assert.Same(icons[carType], Cars.carAbilityDescriptionIcon!.overrideSprite);
    }

    /// <summary>
    /// Collects the figures by ability in the garage, then starts a two-player race and compares
    /// them with the values the race uses. The two are set in different places, so a change to one
    /// alone fails here.
    /// </summary>
    [Fact]
    public void The_two_player_garage_shows_the_hit_points_and_strengths_both_cars_race_with()
    {
        Open(gameMode: 1);
        var shown = new Dictionary<string, string>();
        for (int type = 0; type < 3; type++)
        {
            // One step per round after the first, so the garage goes through offsets 0, 1 and 2
            // and is left on the shield car, which player 1 then drives.
            Cars.Scroll(type == 0 ? 0 : 1);
            shown[Cars.activeCarType!.GetComponent<Car>()!.carAbility] = Cars.CarAbilityPercentDescriptionText!.text;
            Assert.Equal("100", Cars.CarHPDescriptionText!.text);
        }
        Assert.Equal(["Aid", "Bomb", "Shild"], shown.Keys.Order());

        // The race: player 1 drives the car type on show when the garage closed (a shield), player 2 its bomb car.
        PlayerPrefs.SetInt(PlayerPrefsKeys.MultiplayerActiveTrack, 0);
        foreach (var key in PlayerPrefsKeys.helpKeys) PlayerPrefs.SetInt(key, 1);
        GameController.openAsMenu = false;
        SceneManager.LoadScene(SceneNames.GameScene);
        game.host.Step(2);
        var race = GameController.current!;
        foreach (var car in new[] { race.PlayerA, race.PlayerB })
            Assert.Equal("100/100", car.carHPText!.text);
        Assert.Equal(shown["Shild"], Percent(race.PlayerAAbilityGameObject!.GetComponent<Shild>()!.apsorptionPercent));
        // Neither car in this race carries the aid ability, so its strength is read from the race
        // controller and not from an ability object.
        Assert.Equal(shown["Aid"], Percent(race.multiplayerAidCarAbilityPower));
        Assert.Equal(shown["Bomb"], Percent(race.PlayerBAbilityGameObject!.GetComponent<Bomb>()!.damageAmount));

        // Builds the text as the garage shows it: 0.35 becomes 35%. The invariant culture keeps
        // the result the same on machines that write decimals with a comma.
        static string Percent(float share) => (share * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    [Fact]
    public void A_drag_on_the_car_steps_by_its_direction_a_drag_back_to_its_start_does_nothing_and_a_tap_offers()
    {
        Open();
        Parts.Scroll(-1);
        var car = ScreenPoint("GarageMenuCanvas/GarageMenu/CarStage/CarScroll/Content/CarType1");

        // The drag starts 40 pixels to the right and ends there.
        game.host.PointerDown(car);
        game.host.Step();
        // The press and the move fall in separate frames, so the drag begins at the moved pointer.
        // Begin and release are then the same point, which leaves no direction to step in, and a
        // drag doesn't count as a tap either.
        game.host.pointer = car + new Vector2(40, 0);
        game.host.Step();
        game.host.PointerUp();
        game.host.Step();
        Assert.Equal("CarType1", Cars.activeCarType!.name);
        Assert.Empty(offers);
        Assert.Equal("Body2", Under);

        game.host.Click(car);
        Assert.Equal([15], offers);

        // Dragging left steps back, from CarType1 round to CarType3, as the left button does;
        // dragging right steps forward again. The 60 frames between them let the car list come to
        // rest before the same screen point is used again.
        game.host.Drag(car, car + new Vector2(-200, 0));
        Assert.Equal("CarType3", Cars.activeCarType!.name);
        game.host.Step(60);
        game.host.Drag(car, car + new Vector2(200, 0));
        Assert.Equal("CarType1", Cars.activeCarType!.name);
    }

    // ---------------- players ----------------

    [Fact]
    public void Each_player_keeps_their_choices_across_switches_and_an_unowned_part_blocks_the_switch()
    {
        // The switch handler stores the player being left and then dresses the cars from the other
        // player's slot. The test goes from player 1 to 2 and back, to show that neither choice
        // leaks into the other.
        var garage = Open(gameMode: 1);
        var switcher = GameObject.Find("GarageMenuCanvas/GarageMenu/PlayerSwitch")!.GetComponent<SwitchPlayerController>()!;
        Assert.Equal(0, SwitchPlayerController.activePlayer);
        Assert.Equal(Palette.Ink, switcher.Player1IconText!.color);
        Assert.Equal(GlobalController.current!.projectGrayColor, switcher.Player2IconText!.color);

        // Player 1: the bomb car on wheels 3 (free).
        Cars.Scroll(1);
        Parts.partToggle!.value = 1;
        Parts.Scroll(-2);
        Assert.Equal("3", CarImage("FrontWeel").sprite!.name);

        // From wheels 3 on to wheels 5, which cost 10. The switch is refused like the part toggle:
        // an offer is made, and both the active player and the slider stay at 0.
        Parts.Scroll(-2);
        switcher.playerSwitch!.value = 1;
        Assert.Equal([10], offers);
        Assert.Equal((0, 0f), (SwitchPlayerController.activePlayer, switcher.playerSwitch.value));
        // Puts wheels 1 back, not the free 3 that were only scrolled to, so two more steps are
        // needed to reach 3 again.
        Parts.SetOriginalElementInActiveScroll();
        Parts.Scroll(-2);

        switcher.playerSwitch.value = 1;
        Assert.Equal(1, SwitchPlayerController.activePlayer);
        Assert.Equal(Palette.Ink, switcher.Player2IconText.color);
        Assert.Equal(("CarType2", "3"), (Slot("Player1Multi").activeCarType, Slot("Player1Multi").carParamsList["CarType2"].Weel));
        // Player 2 starts on the bomb car with wheels 2, so the two cars differ on the road.
        Assert.Equal(("CarType2", "2"), (Cars.activeCarType!.name, CarImage("FrontWeel").sprite!.name));
        // Player 2: the shield car.
        Cars.Scroll(1);

        switcher.playerSwitch.value = 0;
        Assert.Equal(("CarType2", "3"), (Cars.activeCarType!.name, CarImage("FrontWeel").sprite!.name));
        Assert.Equal("CarType3", Slot("Player2Multi").activeCarType);
        Assert.Equal("Shild", Slot("Player2Multi").carAbility);
        // Written when chosen, not only when the garage closes.
        Assert.Equal("CarType2", Row<PlayersParams>("SELECT * FROM PlayersParams WHERE PlayerType='{0}'", "Player1Multi").ActiveCarType);
        Assert.Equal("CarType3", Row<PlayersParams>("SELECT * FROM PlayersParams WHERE PlayerType='{0}'", "Player2Multi").ActiveCarType);

        // Player 1 is on show when the garage closes. The rows are read once more to show that the
        // closing save doesn't write this player's car over the other's.
        Close();
        Assert.Equal("CarType2", Row<PlayersParams>("SELECT * FROM PlayersParams WHERE PlayerType='{0}'", "Player1Multi").ActiveCarType);
        Assert.Equal("CarType3", Row<PlayersParams>("SELECT * FROM PlayersParams WHERE PlayerType='{0}'", "Player2Multi").ActiveCarType);
        Assert.Equal("3", Row<PlayersCarsParams>("SELECT * FROM PlayersCarsParams WHERE PK='{0}'", "Player1Multi_CarType2").CarWeels);
        _ = garage;
    }

    // ---------------- the parts lists ----------------

    [Fact]
    public void The_lists_never_end_in_either_direction()
    {
        Open();
        var list = List;
        int n = list._contentElementsLength;
        Assert.Equal(12, n);
        // One step back from the first of the twelve wraps to Body12; two steps on from there pass
        // Body1 and reach Body2.
        Parts.Scroll(1);
        Assert.Equal("Body12", Under);
        Parts.Scroll(-2);
        Assert.Equal("Body2", Under);

        foreach (int step in new[] { -1, 1 })
        {
            // Three full rounds of 12 steps, so each direction must end on the Body2 it began
            // with.
            for (int i = 0; i < 3 * n; i++)
            {
                Parts.Scroll(step);
                // Every element stays within half the list's length of the middle.
                float half = n * list.distanceBetweenContentElements / 2f;
                // The range allows one spacing beyond half the list at each end: with 12 elements
                // that is 7 spacings either way.
                foreach (var d in list._distReposition) Assert.InRange(d, -half - list.distanceBetweenContentElements, half + list.distanceBetweenContentElements);
                // Zero distance means that the selected element sits exactly in the middle. After
                // the fling below the tolerance is wider, as the list gets there by coasting.
                Assert.Equal(0f, list._distance[list._activeElement], 0.01f);
            }
            Assert.Equal("Body2", Under);
        }
        // A fling coasts, settles on a part, and the part is on the car.
        list.scrollRect!.velocity = new Vector2(-6000, 0);
        game.host.Step(240);
        Assert.Equal(0f, list._distance[list._activeElement], 0.5f);
        Assert.Equal(Under, CarImage().sprite!.name);
    }

    [Fact]
    public void Two_parts_equally_near_the_middle_put_the_later_one_under_the_cursor()
    {
        Open();
        // Half a spacing lies midway between Body1 at 0 and Body2 at 1; 4.5 lies midway between
        // Body5 and Body6. The tie goes to the higher index, so the choice is the same each time.
        List.ScrollToPoint(Spacing() * 0.5f);
        Assert.Equal("Body2", Under);
        List.ScrollToPoint(Spacing() * 4.5f);
        Assert.Equal("Body6", Under);
    }

    static float Spacing() => List.distanceBetweenContentElements;

    [Fact]
    public void Mouse_wheel_arrow_keys_and_taps_move_the_list()
    {
        Open();
        game.host.Tap(KeyCode.RightArrow);
        Assert.Equal("Body2", Under);
        game.host.Tap(KeyCode.LeftArrow);
        Assert.Equal("Body1", Under);
        var middle = ScreenPoint("GarageMenuCanvas/GarageMenu/PartsPanel/BodyScrollCarType1/Content/Body1");
        // The wheel acts on what lies under the pointer, so it has to be over the list before the
        // scroll is sent. Wheel down moves to the next part, as the right arrow does.
        game.host.pointer = middle;
        game.host.Scroll(new Vector2(0, -1));
        game.host.Step();
        Assert.Equal("Body2", Under);
        Assert.Equal("pickItem004", game.host.recordingAudio.played.Last());

        // A tap on a part away from the middle does two things: it brings the part under the
        // cursor and offers it. The balance is 0 here, so an offer doesn't depend on having the
        // stars.
        game.host.Click(ScreenPoint("GarageMenuCanvas/GarageMenu/PartsPanel/BodyScrollCarType1/Content/Body4"));
        Assert.Equal("Body4", Under);
        Assert.Equal([50], offers);
    }

    /// <summary>
    /// Ownership is kept as the price itself: a price of zero or less means owned, and buying
    /// writes 0 to the part's row.
    /// </summary>
    [Fact]
    public void A_bought_part_is_owned_for_good_and_a_negative_price_counts_as_owned()
    {
        // Changed before Open, so that the garage takes the new price when it builds its lists.
        GameDatabase.Use(db => db.Execute("UPDATE CarPartsParameters SET CarPartPrice=-5 WHERE CarPartType='BodyCarType1' AND CarPartName='Body3'"));
        var garage = Open(stars: 40);
        Parts.Scroll(-1);
        var element = List.contentElements[List._activeElement].GetComponent<Part>()!;
        Assert.True(element.priceLable!.activeSelf);
        // The price is shown twice, by a label on the list element and by one on the panel. Both
        // must disappear with the purchase.
        Assert.True(Parts.priceLable!.activeSelf);
        Assert.Equal("15", Parts.priceLable.transform.Find("PriceLableText")!.gameObject.GetComponent<Text>()!.text);

        // Buy pays for what the offer showed.
        garage.BuyPart();
        Assert.Equal(40, GlobalController.current!.GetStarsNumber());
        garage.BuyingPart();
        Assert.Equal([15], offers);
        offers.Clear();
        garage.BuyPart();
        Assert.Equal((25, "25"), (GlobalController.current!.GetStarsNumber(), garage.StarsNumbText!.text));
        Assert.False(element.priceLable.activeSelf);
        Assert.False(Parts.priceLable.activeSelf);
        Assert.Equal(0, Row<CarPartsParameters>("SELECT * FROM CarPartsParameters WHERE CarPartType='{0}' AND CarPartName='{1}'", "BodyCarType1", "Body2").CarPartPrice);

        // Body3 has a negative price: no label, and play leaves with it fitted.
        Parts.Scroll(-1);
        Assert.Equal("Body3", Under);
        Assert.False(Parts.priceLable.activeSelf);
        Assert.False(List.contentElements[List._activeElement].GetComponent<Part>()!.priceLable!.activeSelf);
        garage.Play();
        Assert.Empty(offers);
        game.host.Step(2);
        Assert.Equal("Body3", Row<PlayersCarsParams>("SELECT * FROM PlayersCarsParams WHERE PK='{0}'", "Player1Single_CarType1").CarBody);

        Close();
        Open();
        // Body2 isn't under the cursor on this visit, so it is looked up by name. Its price of 0
        // now comes from the table, which shows that the purchase outlives the scene.
        var bought = List.contentElements.First(e => e.name == "Body2").GetComponent<Part>()!;
        Assert.Equal(0, bought.price);
        Assert.False(bought.priceLable!.activeSelf);
        Assert.Equal("Body3", Under);
    }

    [Fact]
    public void A_race_after_the_garage_drives_the_fitted_body_and_wheels_with_the_bodys_values()
    {
        var garage = Open(stars: 200);
        Cars.Scroll(1);
        Parts.Scroll(-2);
        // BuyPart pays for the last offer, so each purchase needs its own BuyingPart first, once
        // for the body and again for the wheels.
        garage.BuyingPart();
        garage.BuyPart();
        Parts.partToggle!.value = 1;
        Parts.Scroll(-6);
        garage.BuyingPart();
        garage.BuyPart();
        Assert.Equal(("Body3", "7"), (CarImage().sprite!.name, CarImage("BackWeel").sprite!.name));
        garage.Play();
        game.host.Step(2);

        // Tells the game scene to start a race instead of opening as the menu. It is set after
        // Play, so nothing on the way out of the garage can change it.
        GameController.openAsMenu = false;
        SceneManager.LoadScene(SceneNames.GameScene);
        game.host.Step(2);
        var race = GameController.current!;
        // The expected values are read from the body's row and not written out here, so the test
        // still holds when the table is rebalanced. The wheels have no part in them.
        var body = Row<CarPartsParameters>("SELECT * FROM CarPartsParameters WHERE CarPartType='{0}' AND CarPartName='{1}'", "BodyCarType2", "Body3");
        Assert.Equal("Sprites/CarBodys/CarType2/Body3", race.PlayerA.transform.Find("Body")!.gameObject.GetComponent<SpriteRenderer>()!.sprite!.texture.path);
        Assert.Equal("Sprites/Weels/7", race.PlayerA.transform.Find("FrontWheel")!.gameObject.GetComponent<SpriteRenderer>()!.sprite!.texture.path);
        Assert.Equal(body.CarAbilityPower, race.PlayerAAbilityGameObject!.GetComponent<Bomb>()!.damageAmount);
        Assert.Equal(body.CarAbilityCooldown, race.PlayerA.abilityCoundown);
        Assert.Equal(body.CarHP, race.PlayerA.maxCarHP);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_list_moving_under_a_priced_part_allocates_nothing_per_frame_and_keeps_its_texts(int gameMode)
    {
        Open(gameMode);
        Parts.Scroll(-1);
        Assert.Equal(("Body2", 15), (Under, Parts.GetActivePartPrice()));
        var price = Parts.priceLable!.transform.Find("PriceLableText")!.gameObject.GetComponent<Text>()!;
        var texts = (price.text, Cars.CarAbilityPercentDescriptionText!.text, Cars.CarHPDescriptionText!.text);

        // The list's value-changed event runs this in every frame the list moves.
        for (int i = 0; i < 3; i++) List.OnScroll();
        long allocated = Allocations.During(() =>
        {
            for (int i = 0; i < 100; i++) List.OnScroll();
        });

        Assert.Equal(0, allocated);
        Assert.Equal(texts, (price.text, Cars.CarAbilityPercentDescriptionText.text, Cars.CarHPDescriptionText.text));
        Assert.Equal("15", price.text);

        // A text written by something else meanwhile is written again.
        price.text = "";
        Cars.CarHPDescriptionText.text = "";
        // The multi mode's fixed strength comes with the car type, not with the part.
        if (gameMode == 0) Cars.CarAbilityPercentDescriptionText.text = "";
        List.OnScroll();
        Assert.Equal(texts, (price.text, Cars.CarAbilityPercentDescriptionText.text, Cars.CarHPDescriptionText.text));
    }

    // ---------------- bars on one scale, the bodies/wheels switch ----------------

    [Fact]
    public void The_bars_of_every_car_type_share_one_scale_so_the_strongest_body_of_any_type_fills_them()
    {
        Open();
        var strongest = GarageSceneBuilder.StrongestBody();
        // Collects the scale of the active list in each round; equal pairs fall together, so a
        // single entry at the end means that the scale never changed.
        var scales = new HashSet<(float, float)>();
        for (int type = 0; type < 3; type++)
        {
            Cars.Scroll(type);
            game.host.Step(2);
            scales.Add((List.maxCarAbilityPower, List.maxCarHP));
            var part = List.contentElements[List._activeElement].GetComponent<Part>()!.carAbilityParams;
            // The bar is the body's share of the strongest body's value, so it is full only when
            // the two are equal.
            Assert.Equal(part.CarHP / strongest.hp, Cars.carHPSlider!.value, 0.0001f);
            Assert.Equal(part.CarAbilityPower / strongest.power, Cars.carAbilityPowerSlider!.value, 0.0001f);
        }
        Assert.Equal([(strongest.power, strongest.hp)], scales);
        // No body of a weaker type fills its bar: the scale is not the type's own.
        Assert.True(strongest.hp > 2.0f);
    }

    /// <summary>
    /// Taps the switch at its middle and on its handle. A second tap on the same object flips it
    /// back, so the result depends on the present value and not on where along the track the tap
    /// falls.
    /// </summary>
    [Theory]
    [InlineData("GarageMenuCanvas/GarageMenu/PartsPanel/PartToggle")]
    [InlineData("GarageMenuCanvas/GarageMenu/PartsPanel/PartToggle/HandleArea/Handle")]
    public void A_tap_on_the_middle_or_the_handle_of_the_bodies_wheels_switch_flips_it(string path)
    {
        Open();
        Assert.Equal(0, PartSwitcherController.activeButtonNumb);
        Click(path);
        game.host.Step(2);
        Assert.Equal((1f, 1), (Parts.partToggle!.value, PartSwitcherController.activeButtonNumb));
        Click(path);
        game.host.Step(2);
        Assert.Equal((0f, 0), (Parts.partToggle.value, PartSwitcherController.activeButtonNumb));
    }
}
