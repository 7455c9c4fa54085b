/*
 * Plays the menus as a player does, through clicks and keys on a stepped host, and reads the
 * outcome from the active scene, the controllers, PlayerPrefs, the database, sounds, links and
 * analytics. StartAtFirstMenu restarts the game and waits for the first menu; OpenMainMenu goes on
 * from there through Play. Tests that need special data start the game once, write it, and then
 * call a helper, whose restart leaves what they wrote in place. Scene changes need steps after the
 * input, so a check made before those steps sees the old scene with its loading overlay.
 */
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Menus;

[Collection("Game")]
public class MenuTests : IDisposable
{
    /// <summary>
    /// Made without starting the game, because the tests choose when it starts: some write database
    /// rows or preferences between a first start and the one they examine.
    /// </summary>
    readonly GameFixture game = new(start: false);

    public void Dispose() => game.Dispose();

    /// <summary>A run that starts the way a player's does: the first menu over the idle road.</summary>
    FirstMenuController StartAtFirstMenu()
    {
        // The restart comes first so that a test which already has a game running gets a new
        // start. Prices, stars and preferences written before it are still there afterwards, which
        // the buying test relies on.
        game.Restart();
        game.StartGame();
        game.host.Step(3);
        var menu = GameObject.Find("FirstMenu")?.GetComponent<FirstMenuController>();
        Assert.True(menu != null && menu.gameObject.activeInHierarchy, "the first menu is not shown");
        return menu!;
    }

    /// <summary>
    /// The mode is chosen on the first menu rather than written to a preference, because a start
    /// sets single mode again. A mode other than "Multi" therefore leaves the menu in single mode.
    /// </summary>
    MainMenuController OpenMainMenu(string mode = "Single")
    {
        var first = StartAtFirstMenu();
        if (mode == "Multi") first.clickMulti();
        first.ClickPlay();
        game.host.Step(3);
        Assert.Equal(SceneNames.MainMenuScene, SceneManager.GetActiveScene().name);
        Assert.NotNull(MainMenuController.current);
        return MainMenuController.current!;
    }

    void Click(string path)
    {
        // Asks for a screen point before clicking, so a button that can't be found or reached
        // fails here with its path and not later as a missing effect.
        Assert.True(UiQuery.TryGetScreenPoint(GameObject.Find(path), out var at), "nothing to click at " + path);
        game.host.Click(at);
    }

    /// <summary>
    /// This is a running total, so a test whose earlier clicks may have made the same sound takes
    /// the count first and compares with that.
    /// </summary>
    int Played(string clip) => game.host.recordingAudio.played.Count(c => c == clip);

    /// <summary>
    /// Looks up the current controller at each call, so it stays usable after a restart has
    /// replaced that controller.
    /// </summary>
    static int Stars => GlobalController.current!.GetStarsNumber();

    static void Sql(string statement) => GameDatabase.Use(db => db.Execute(statement));

    /// <summary>
    /// The pattern gives false both when no overlay is found and when it is there but inactive, so
    /// it can be asked in any scene.
    /// </summary>
    static bool LoadingShown => GameObject.Find("MenuCanvas/LoadCanvas") is { activeInHierarchy: true };

    [Fact]
    public void The_program_starts_in_single_mode_over_the_idle_road_whatever_was_stored()
    {
        game.Restart();
        game.StartGame();
        // Three leftovers that a start must override: multi mode in the preference, multi mode in
        // the static field, and a bonus level. The checks below expect single mode, 0 and bonus
        // level 0.
        PlayerPrefs.SetInt("gameMode", 1);
        PlayerPrefs.SetInt("BonusLevelPK", 28);
        FirstMenuController.gameModeName = "Multi";

        // Started again, as a player would.
        var menu = StartAtFirstMenu();

        Assert.Equal("Single", FirstMenuController.gameModeName);
        // The default of -1 tells a stored 0 from a missing key, so this shows that the start
        // wrote single mode and did not merely delete the old value.
        Assert.Equal(0, PlayerPrefs.GetInt("gameMode", -1));
        Assert.True(game.Logged("MenuLoad"));
        Assert.True(GameController.openAsMenu);

        var race = GameController.current!;
        Assert.Equal(0, GlobalController.current!.GetBonusLevelPK());
        Assert.Equal(2f, race.playersStartXPosition);
        Assert.False(race.Bot!.activeSelf);
        Assert.True(race.backgroundLayersObjects[0].activeSelf, "no road behind the menu");
        Assert.False(race.starsCounterGameObject!.activeInHierarchy);
        Assert.False(race.PauseButton!.gameObject.activeInHierarchy);
        foreach (var car in new[] { race.PlayerA, race.PlayerB })
        {
            Assert.False(car.controlPanel!.activeInHierarchy);
            Assert.False(car.lifeBarObject!.activeInHierarchy);
            // A random look of the first car type.
            var body = car.transform.Find("Body")!.gameObject.GetComponent<SpriteRenderer>()!.sprite!.texture.path;
            // Compares the start of the path because the body's number is drawn at random; the
            // folder alone fixes the car type.
            Assert.StartsWith("Sprites/CarBodys/CarType1/Body", body);
        }
        Assert.Equal("P2", race.PlayerB.namePlayer!.text);
        Assert.True(menu.singleButton!.transform.Find("Chosen")!.gameObject.activeSelf);
        Assert.False(menu.multiButton!.transform.Find("Chosen")!.gameObject.activeSelf);
        Assert.True(GameObject.Find("FirstMenu/StarsCounter") is { activeInHierarchy: true }, "the balance is not shown");
        // The carousel's list is ready for the mode before the main menu opens.
        Assert.All(TrackScrollController.currentTrackMainParams, t => Assert.Equal("Single", t.TrackType));
    }

    [Fact]
    public void The_idle_road_runs_on_without_ending_a_race_and_the_cars_keep_to_their_lanes()
    {
        StartAtFirstMenu();
        int stars = Stars;
        var race = GameController.current!;
        var lanes = new HashSet<int>();
        for (int i = 0; i < 240; i++)
        {
            // 240 rounds of half a second make 120 seconds of road. The lanes are sampled after
            // each round, so the cars are checked along the way and not just at the end.
            game.host.StepSeconds(0.5);
            lanes.Add(race.PlayerA.currentLine);
            Assert.InRange(race.PlayerA.currentLine, race.PlayerA.maxDownLine, race.PlayerA.maxUpLine);
            Assert.InRange(race.PlayerB.currentLine, race.PlayerB.maxDownLine, race.PlayerB.maxUpLine);
        }
        // The range checks above would also pass for a car that stood still in one lane; two
        // different lanes show that it steers.
        Assert.True(lanes.Count > 1, "the idle car never changed lanes");
        Assert.False(race.isGameOver);
        // The same balance as at the start shows that two minutes of idle road neither pay nor
        // cost stars.
        Assert.Equal(stars, Stars);
    }

    [Fact]
    public void The_first_menus_multi_leads_to_the_two_player_tracks_and_the_slider_shows_it()
    {
        StartAtFirstMenu();
        Click("FirstMenu/MultiButton");
        Assert.Equal("Multi", FirstMenuController.gameModeName);
        Assert.Equal(1, PlayerPrefs.GetInt("gameMode"));

        Click("FirstMenu/PlayButton");
        // Has to be checked before the steps below: after them the main menu is the active scene,
        // and this overlay belongs to the first menu.
        Assert.True(GameObject.Find("FirstMenu/LoadCanvas") is { activeInHierarchy: true }, "no loading overlay");
        game.host.Step(3);

        Assert.Equal(SceneNames.MainMenuScene, SceneManager.GetActiveScene().name);
        Assert.False(GameController.openAsMenu);
        var carousel = TrackScrollController.current!;
        // The two-player list has 8 tracks and the single one 18, so the count alone tells which
        // list the carousel was built from.
        Assert.Equal(8, carousel.GetTracksCount());
        Assert.All(TrackScrollController.currentTrackMainParams, t => Assert.Equal("Multi", t.TrackType));
        var slider = GameObject.Find("MenuCanvas/GameModeSlider")!.GetComponent<GameModeSliderController>()!;
        // The slider stands at 1 for multi and at 0 for single, the same numbers as the gameMode
        // preference. The caption colours and the handle's half turn must agree with it.
        Assert.Equal(1f, slider.slider!.value);
        Assert.Equal(GlobalController.current!.projectGrayColor, slider.singleplayerText!.color);
        Assert.Equal(GlobalController.current!.projectBlackColor, slider.multiplayerText!.color);
        Assert.Equal(180f, slider.Handle!.localRotation);
        // The log type is part of the check: the mode is reported at Error level, so a search
        // among ordinary messages would not find it.
        Assert.True(game.Logged(LogType.Error, "GameMode:Multi"));
    }

    [Fact]
    public void Keys_work_the_first_menu_and_its_garage_button_opens_the_garage()
    {
        StartAtFirstMenu();
        game.host.Tap(KeyCode.RightArrow);
        Assert.Equal("Multi", FirstMenuController.gameModeName);
        game.host.Tap(KeyCode.LeftArrow);
        Assert.Equal("Single", FirstMenuController.gameModeName);
        Assert.Equal(0, PlayerPrefs.GetInt("gameMode"));

        // While the settings are open, Return is not the menu's.
        Click("FirstMenu/SettingsButton");
        // The three steps are as many as a scene change gets elsewhere in these tests, so still
        // being in GameScene means that Return was not taken as Play.
        game.host.Tap(KeyCode.Return);
        game.host.Step(3);
        Assert.Equal(SceneNames.GameScene, SceneManager.GetActiveScene().name);
        // Closes the settings. The Return that follows reaches the main menu, which it could not
        // do while they were open.
        game.host.Tap(KeyCode.Escape);
        game.host.Step();

        game.host.Tap(KeyCode.Return);
        game.host.Step(3);
        Assert.Equal(SceneNames.MainMenuScene, SceneManager.GetActiveScene().name);

        // Escape goes back to the first menu, in menu mode again.
        game.host.Tap(KeyCode.Escape);
        game.host.Step(3);
        Assert.Equal(SceneNames.GameScene, SceneManager.GetActiveScene().name);
        Assert.True(GameController.openAsMenu);
        Assert.True(GameObject.Find("FirstMenu") is { activeInHierarchy: true });

        // Counted just before the click, since the buttons pressed earlier in this test may have
        // played the same clip.
        int picks = Played("pickItem003");
        Click("FirstMenu/GarageButton");
        game.host.Step(3);
        Assert.Equal(SceneNames.GarageScene, SceneManager.GetActiveScene().name);
        Assert.Equal(picks + 1, Played("pickItem003"));
    }

    [Fact]
    public void The_banner_opens_the_makers_page()
    {
        var menu = StartAtFirstMenu();
        // Assert.Single returns the one element, so this line checks both that the list holds
        // exactly one part and that the part is hidden.
        Assert.False(Assert.Single(menu._moreGameParts).activeSelf);
        menu.clickBanner();
        Assert.Equal([GameSettings.Get("storeLink")], game.host.links.opened);
    }

    [Fact]
    public void A_priced_open_track_is_bought_then_played()
    {
        game.Restart();
        game.StartGame();
        // A price on an open track is what brings up the buying dialog. Status and cost are
        // separate columns: the closed track of the next test costs 0 and gets no dialog.
        Sql("UPDATE Tracks SET Cost=30, TrackStatus='Open' WHERE PK=2");
        // The preference holds a position counted from 0, while PK and the tile names count from
        // 1, so 1 selects Track2, the row with PK 2.
        PlayerPrefs.SetInt("SingleplayerActiveTrack", 1);
        // ChangeStarsNumber takes a difference, so this brings the balance to 50 whatever it was.
        // After the price of 30 is paid, the 20 expected below is left.
        GlobalController.current!.ChangeStarsNumber(50 - Stars);
        var menu = OpenMainMenu();
        Assert.Equal("50", menu.StarsNumberText!.text);
        var badge = GameObject.Find("MenuCanvas/TrackScroll/Content/Track2/TrackMask/TrackCost")!;
        Assert.True(badge.activeSelf);

        Click("MenuCanvas/PlayButton");
        var dialog = MainMenuController.buyingController!;
        Assert.True(dialog.isOpen);
        Assert.Equal("30", dialog.PriceText!.text);
        // The play click must lead to one window and not both: the price comes before the choice
        // of an opponent.
        Assert.False(choiceOpponent.current!.isOpen);
        // Return and Escape are the dialog's while it is open: the menu neither plays nor goes back.
        game.host.Tap(KeyCode.Return);
        game.host.Step(2);
        Assert.Equal(SceneNames.MainMenuScene, SceneManager.GetActiveScene().name);

        Click("BuyCanvas/Panel/BuyButton");
        Assert.False(dialog.isOpen);
        Assert.Equal(20, Stars);
        Assert.Equal("20", menu.StarsNumberText.text);
        Assert.False(badge.activeSelf);
        // A purchase is kept by setting the row's Cost to 0. That is why the same Play button goes
        // on to the opponent choice the next time.
        Assert.Equal(0, GameDatabase.QueryFirst<Tracks>("SELECT * FROM Tracks WHERE PK={0}", 2).Cost);

        // Now it plays: the opponent choice, then the race with the loading overlay over the menu.
        Click("MenuCanvas/PlayButton");
        Assert.True(choiceOpponent.current!.isOpen);
        // Called directly instead of clicking the window's button. It needs the window to be open,
        // which the line above has checked.
        choiceOpponent.current.startGame();
        Assert.True(LoadingShown);
        game.host.Step(3);
        Assert.Equal(SceneNames.GameScene, SceneManager.GetActiveScene().name);
        Assert.False(GameController.openAsMenu);
        Assert.Equal(2, GameController.current!.currentTrackMainParams.PK);
    }

    [Fact]
    public void A_closed_free_track_does_nothing()
    {
        game.Restart();
        game.StartGame();
        // Closed and without a price: there is nothing to buy and nothing to play, so neither
        // window may open.
        Sql("UPDATE Tracks SET Cost=0, TrackStatus='Close' WHERE PK=2");
        PlayerPrefs.SetInt("SingleplayerActiveTrack", 1);
        var menu = OpenMainMenu();
        int picks = Played("pickItem003");

        // Tries both ways to play, the button and the Return key, before looking for an effect.
        Click("MenuCanvas/PlayButton");
        game.host.Tap(KeyCode.Return);
        game.host.Step(3);

        Assert.False(MainMenuController.buyingController!.isOpen);
        Assert.False(choiceOpponent.current!.isOpen);
        Assert.False(LoadingShown);
        Assert.Equal(SceneNames.MainMenuScene, SceneManager.GetActiveScene().name);
        // An unchanged count means that the refused tap makes no click sound either.
        Assert.Equal(picks, Played("pickItem003"));
        // The same controller object shows that the main menu was not loaded anew, which the
        // scene's name alone could not tell.
        Assert.Same(menu, MainMenuController.current);
    }

    [Fact]
    public void A_two_player_race_starts_without_the_opponent_choice()
    {
        OpenMainMenu("Multi");
        // In single mode this key would open the opponent choice. With two players there is no
        // rival to choose, so the loading starts at once.
        game.host.Tap(KeyCode.Return);
        Assert.False(choiceOpponent.current!.isOpen);
        Assert.True(LoadingShown);
        game.host.Step(3);
        Assert.Equal(SceneNames.GameScene, SceneManager.GetActiveScene().name);
        // The first two-player track has PK 20, while the event below calls it num_1: the event
        // counts within the mode and does not use the key.
        Assert.Equal(20, GameController.current!.currentTrackMainParams.PK);
        Assert.Contains("StartLevel:Multi:num_1", Analytics.recentEvents);
    }

    [Fact]
    public void The_garage_from_a_priced_track_selects_the_last_available_one()
    {
        OpenMainMenu();
        var carousel = TrackScrollController.current!;
        carousel.Scroll(2);
        game.host.Step();
        // Position 2 must have a price for this test to mean anything, so the next line makes sure
        // of that.
        Assert.Equal(2, carousel.GetActiveTrack());
        Assert.True(carousel.GetCurrentTrackCost() > 0);

        Click("MenuCanvas/GarageButton");
        // Checked before the steps, because the click itself moves the selection and stores it
        // ahead of the scene change. It goes from 2 past 1 to 0, so 0 is the last available track
        // here.
        Assert.Equal(0, carousel.GetActiveTrack());
        Assert.Equal(0, PlayerPrefs.GetInt("SingleplayerActiveTrack"));
        game.host.Step(3);
        Assert.Equal(SceneNames.GarageScene, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_slider_flips_the_mode_once_and_not_again_to_the_value_it_has()
    {
        OpenMainMenu();
        var control = GameObject.Find("MenuCanvas/GameModeSlider")!.GetComponent<GameModeSliderController>()!;
        var carousel = TrackScrollController.current!;
        Assert.Equal(0f, control.slider!.value);
        Assert.Equal(GlobalController.current!.projectGrayColor, control.multiplayerIcon!.color);

        // To the value it has: nothing at all.
        control.SwitchGameMode();
        // Both calls ask for what is already so: the slider is at 0 and the mode is single. A
        // sound, an event or a rebuilt list would give away a needless switch.
        control.Choose(0);
        Assert.Equal(0, Played("carScrolling01"));
        Assert.DoesNotContain("SwitchGameMode:gameModeName", Analytics.recentEvents);
        Assert.Equal(18, carousel.GetTracksCount());

        // A tap on the two-player caption flips it.
        Click("MenuCanvas/GameModeSlider/MultiplayerSide");
        Assert.Equal("Multi", FirstMenuController.gameModeName);
        Assert.Equal(1, PlayerPrefs.GetInt("gameMode"));
        Assert.Equal(8, carousel.GetTracksCount());
        // Counts the tiles themselves as well as the tracks: the 18 single ones must be gone, not
        // merely joined by 8 new ones.
        Assert.Equal(8, GameObject.Find("MenuCanvas/TrackScroll/Content")!.transform.childCount);
        // One sound and one event show that the switch ran once, although it also moves the
        // slider, whose new value could ask for a second switch.
        Assert.Equal(1, Played("carScrolling01"));
        Assert.Single(game.AnalyticsWritten(), e => e == "SwitchGameMode:gameModeName");

        // A tap on the handle itself sends it back.
        Click("MenuCanvas/GameModeSlider/Slider/Handle Slide Area/Handle");
        Assert.Equal("Single", FirstMenuController.gameModeName);
        Assert.Equal(0, PlayerPrefs.GetInt("gameMode"));
        Assert.Equal(0f, control.Handle!.localRotation);
        // The total is now 2, one for each of the two flips, so the way back sounds once as well.
        Assert.Equal(2, Played("carScrolling01"));
    }

    [Fact]
    public void Return_and_Escape_belong_to_the_opponent_choice_while_it_is_open()
    {
        OpenMainMenu();
        // The starting track has no price to pay, so Return goes straight to the opponent choice
        // without the buying dialog.
        game.host.Tap(KeyCode.Return);
        Assert.True(choiceOpponent.current!.isOpen);

        game.host.Tap(KeyCode.Escape);
        game.host.Step(3);
        // One Escape closes the window and does no more. Had the menu taken it too, the three
        // steps above would have led back to GameScene.
        Assert.False(choiceOpponent.current!.isOpen);
        Assert.Equal(SceneNames.MainMenuScene, SceneManager.GetActiveScene().name);
        Assert.False(LoadingShown);

        // Closed, the keys are the menu's again.
        game.host.Tap(KeyCode.Escape);
        game.host.Step(3);
        Assert.Equal(SceneNames.GameScene, SceneManager.GetActiveScene().name);
        Assert.True(GameController.openAsMenu);
    }
}
