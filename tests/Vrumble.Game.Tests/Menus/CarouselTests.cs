/*
 * Checks the track carousel of the main menu and the track selection behind it, which outlives the
 * menu. Tests change the stored index and the Tracks table first and then call OpenMenu, because
 * the tiles are dressed from them while the scene is built. From there they scroll, drag, click or
 * buy and compare the carousel's answers, the tiles and what was saved. Indices in code and in
 * PlayerPrefs count from 0, while tile names count from 1, so index 2 is Track3.
 */
using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Menus;

[Collection("Game")]
public class CarouselTests : IDisposable
{
    /// <summary>
    /// Taken from the builder, so the expected positions follow the menu's layout if the spacing
    /// changes.
    /// </summary>
    const float D = MainMenuSceneBuilder.DistanceBetweenTracks;

    readonly GameFixture game = new();
    /// <summary>
    /// Counts the calls of the play action that OpenMenu puts in place of the real one.
    /// </summary>
    int plays;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts with a game
    /// and a counter of its own.
    /// </summary>
    public CarouselTests()
    {
        game.StartGame();
        // An empty scene to go to when a test has to leave the menu.
        SceneManager.Register("Blank", () => { });
    }

    /// <summary>
    /// Disposal also fails the test if the game logged an exception that was not expected.
    /// </summary>
    public void Dispose() => game.Dispose();

    TrackScrollController OpenMenu(string mode = "Single", bool countPlays = true)
    {
        // The mode is set before the load, since it decides which list of tracks the menu builds
        // and which stored index it reads.
        GameServices.current.settings.gameModeName = mode;
        SceneManager.LoadScene(SceneNames.MainMenuScene);
        game.host.Step(2);
        var carousel = TrackScrollController.current;
        Assert.NotNull(carousel);
        // In place of the main menu's play action.
        if (countPlays) carousel!.play = () => plays++;
        return carousel!;
    }

    static void Sql(string statement) => GameDatabase.Use(db => db.Execute(statement));

    /// <summary>
    /// Throws on a missing tile, so a wrong number is reported by name and not as a null reference
    /// further on.
    /// </summary>
    static GameObject Tile(int n) => GameObject.Find("MenuCanvas/TrackScroll/Content/Track" + n)
        ?? throw new InvalidOperationException("no tile " + n);

    static RectTransform Content => (RectTransform)GameObject.Find("MenuCanvas/TrackScroll/Content")!.transform;

    /// <summary>
    /// Selected and playable are separate flags: a tile can be in the middle and still not be shown
    /// as playable.
    /// </summary>
    static (bool selected, bool playable, bool interactable) Look(int n)
    {
        var tile = Tile(n);
        var animator = tile.GetComponent<Animator>()!;
        return (animator.GetBool("isSelected"), animator.GetBool("isPlayable"), tile.GetComponent<Button>()!.interactable);
    }

    /// <summary>
    /// Counts the sound that goes with a change of selection.
    /// </summary>
    int Pick004 => game.host.recordingAudio.played.Count(c => c == "pickItem004");

    [Fact]
    public void A_first_visit_stores_and_selects_the_first_track_and_dresses_every_tile_from_its_row()
    {
        Sql("UPDATE Tracks SET TrackStatus='Completed' WHERE PK=1");
        var carousel = OpenMenu();

        // The default of -1 tells a stored 0 apart from a key that was not written.
        Assert.Equal(0, PlayerPrefs.GetInt("SingleplayerActiveTrack", -1));
        Assert.Equal(18, carousel.GetTracksCount());
        Assert.Equal(18, Content.transform.childCount);
        // Centred on tile 1: the content sits half the tiles' spread to the right, at scroll position 0.
        Assert.Equal(D * 17 * 0.5f, Content.anchoredPosition.X, 0.01f);
        Assert.Equal(0f, carousel.scrollRect!.horizontalNormalizedPosition, 0.0001f);
        Assert.Equal((true, true, true), Look(1));
        Assert.Equal((false, false, false), Look(2));

        // Completed and free: cup, no badge. Closed and priced: lock and price.
        var first = Tile(1).transform;
        Assert.Equal("Sprites/Tracks/City", first.Find("TrackMask/TrackImage")!.gameObject.GetComponent<Image>()!.sprite!.texture.path);
        Assert.False(first.Find("TrackMask/TrackCost")!.gameObject.activeSelf);
        Assert.Equal("Sprites/TrackStatus/Cup", first.Find("TrackStatus")!.gameObject.GetComponent<Image>()!.sprite!.texture.path);
        var second = Tile(2).transform;
        Assert.Equal("10", second.Find("TrackMask/TrackCost/TrackCostText")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal("Sprites/TrackStatus/Lock", second.Find("TrackStatus")!.gameObject.GetComponent<Image>()!.sprite!.texture.path);

        // The tile picks up its look in the animator.
        game.host.Step(30);
        Assert.Equal("PlayableLoop", Tile(1).GetComponent<Animator>()!.GetCurrentStateName());
        Assert.Equal("Idle", Tile(2).GetComponent<Animator>()!.GetCurrentStateName());
    }

    [Fact]
    public void A_stored_priced_track_opens_centred_and_selected_but_not_playable()
    {
        // Leaves six tracks, so the stored index 3 points at the fourth of them.
        Sql("UPDATE Tracks SET isActive=0 WHERE TrackType='Single' AND TrackNumber>6");
        PlayerPrefs.SetInt("SingleplayerActiveTrack", 3);
        var carousel = OpenMenu();

        Assert.Equal(6, carousel.GetTracksCount());
        // The middle of six tiles lies at (6 - 1) / 2 = 2.5, and index 3 is half a tile beyond it,
        // so the content moves half a distance to the left.
        Assert.Equal(-0.5f * D, Content.anchoredPosition.X, 0.01f);
        // A priced track restored on opening is not playable, unlike one that is scrolled to, as
        // the test of scrolling below shows.
        Assert.Equal((true, false, true), Look(4));
        Assert.Equal(3, carousel.GetActiveTrack());
        Assert.Equal(4, carousel.GetActiveTrackPK());
        // Restoring the selection is silent; the sound belongs to a move by the player.
        Assert.Equal(0, Pick004);
        game.host.Step(30);
        Assert.Equal("Selected", Tile(4).GetComponent<Animator>()!.GetCurrentStateName());
    }

    [Fact]
    public void A_stored_index_beyond_a_shorter_list_is_clamped_into_it()
    {
        PlayerPrefs.SetInt("MultiplayerActiveTrack", 40);
        var carousel = OpenMenu("Multi");

        // The multiplayer list has eight tracks, so 40 is held at the last index, 7, and the
        // corrected value is saved.
        Assert.Equal(7, carousel.GetActiveTrack());
        Assert.Equal(7, PlayerPrefs.GetInt("MultiplayerActiveTrack"));
        Assert.Equal((true, false, true), Look(8));
        // -1 stands for no next track after the last one.
        Assert.Equal(-1, carousel.GetNextTrackPK());
        Assert.Equal(1f, carousel.scrollRect!.horizontalNormalizedPosition, 0.0001f);
    }

    [Fact]
    public void Scrolling_onto_a_priced_track_selects_it_as_playable_and_the_garage_falls_back_to_the_last_free_one()
    {
        var carousel = OpenMenu();

        carousel.Scroll(1);
        game.host.Step();

        // The selection moves to the priced track, but the last free one stays at index 0, and
        // that is where leaving for the garage returns to.
        Assert.Equal((1, 0), (carousel.GetActiveTrack(), carousel._availableTrack));
        Assert.Equal(1, PlayerPrefs.GetInt("SingleplayerActiveTrack"));
        Assert.Equal((true, true, true), Look(2));
        Assert.Equal((false, false, false), Look(1));
        Assert.Equal(1, Pick004);
        Assert.Equal(10, carousel.GetCurrentTrackCost());
        Assert.False(carousel.IsOpen());

        // Leaving for the garage from here.
        carousel.SwitchToTheLastAvailableTrack();
        Assert.Equal(0, carousel.GetActiveTrack());
        Assert.Equal(0, PlayerPrefs.GetInt("SingleplayerActiveTrack"));

        // The companion strip follows.
        var strip = GameObject.Find("MenuCanvas/KickStartBannerScroll")!.GetComponent<ScrollRect>()!;
        Assert.Equal(carousel.scrollRect!.horizontalNormalizedPosition, strip.horizontalNormalizedPosition, 0.0001f);
    }

    [Fact]
    public void Buying_the_selected_track_clears_its_price_in_the_database_and_makes_it_the_last_free_one()
    {
        var carousel = OpenMenu();
        // Scroll is relative: two steps from index 0 lead to index 2, which is Track3 with PK 3.
        carousel.Scroll(2);
        game.host.Step();

        carousel.UnlockActiveTrack();

        Assert.False(Tile(3).transform.Find("TrackMask/TrackCost")!.gameObject.activeSelf);
        Assert.Equal(0, carousel.GetCurrentTrackCost());
        Assert.Equal(2, carousel._availableTrack);
        // Read back by a query, because the tile and the carousel could show the new price without
        // it having been saved.
        Assert.Equal(0, GameDatabase.QueryFirst<Tracks>("SELECT * FROM Tracks WHERE PK={0}", 3).Cost);
    }

    [Fact]
    public void The_nearest_step_wins_and_exact_halves_go_to_the_even_one()
    {
        var carousel = OpenMenu("Multi");
        var scroll = carousel.scrollRect!;
        // Eight tracks have seven steps between them, so a scroll position times 7 gives the place
        // in tiles.
        float step = 1f / 7;

        // The halves show the rounding: 0.5 goes down to 0 and 1.5 up to 2, but 2.5 goes down to 2
        // and 3.5 up to 4. The values 2.49 and 2.51 lie on either side of a half and go to the
        // nearest tile.
        foreach (var (steps, expected) in new[] { (0.5f, 0), (1.5f, 2), (2.5f, 2), (3.5f, 4), (2.49f, 2), (2.51f, 3), (6.6f, 7) })
        {
            scroll.horizontalNormalizedPosition = steps * step;
            Assert.True(expected == carousel.GetCurrentOffset(), $"{steps} steps gave {carousel.GetCurrentOffset()}");
            carousel.CheckActiveTrack();
            Assert.Equal(expected, carousel.GetActiveTrack());
        }

        // Past either end the selection stays on the end tile.
        scroll.horizontalNormalizedPosition = -0.3f;
        carousel.CheckActiveTrack();
        Assert.Equal(0, carousel.GetActiveTrack());
        // A step back from the first tile also pulls the overshot content back to 0.
        carousel.Scroll(-1);
        Assert.Equal(0f, scroll.horizontalNormalizedPosition, 0.0001f);
    }

    /// <summary>
    /// The limit is exclusive and applies to both directions: 59 and -59 still play, while exactly
    /// 60 is already a drag.
    /// </summary>
    [Theory]
    [InlineData(59f, 1)]
    [InlineData(60f, 0)]
    [InlineData(-59f, 1)]
    public void A_drag_that_ends_on_the_selected_tile_is_a_tap_only_when_shorter_than_60(float distance, int expectedPlays)
    {
        var carousel = OpenMenu();
        Assert.True(UiQuery.TryGetScreenPoint(Tile(1), out var start));
        var host = game.host;

        host.PointerDown(start);
        host.Step();
        // The first move passes the drag threshold; the rest follows a frame later.
        float first = 20f * MathF.Sign(distance);
        // The sign keeps the first move on the same side as the whole drag, so the path does not
        // turn back on itself in the case of -59.
        host.pointer = start + new Vector2(first, 0);
        host.Step();
        host.pointer = start + new Vector2(distance, 0);
        host.Step();
        host.PointerUp();
        host.Step();

        Assert.Equal(expectedPlays, plays);
        // The drag state has to be back at rest after the release, whether or not it counted as a
        // tap.
        Assert.Equal(0f, carousel.dragAdder);
        Assert.True(Tile(1).GetComponent<DragAndDrop>()!.interactableInStart);
    }

    [Fact]
    public void The_mouse_and_the_arrow_keys_move_the_selection_and_a_click_on_the_selected_tile_plays()
    {
        var carousel = OpenMenu();
        var host = game.host;

        host.Tap(KeyCode.RightArrow);
        host.Step();
        Assert.Equal(1, carousel.GetActiveTrack());

        Assert.True(UiQuery.TryGetScreenPoint(Tile(2), out var middle));
        // The pointer is put over the carousel before the wheel turns. A wheel value of -1 moves
        // one track forward.
        host.pointer = middle;
        host.Scroll(new Vector2(0, -1));
        host.Step(2);
        Assert.Equal(2, carousel.GetActiveTrack());

        host.Tap(KeyCode.LeftArrow);
        host.Step();
        Assert.Equal(1, carousel.GetActiveTrack());

        // A click beside the selected tile brings that tile to the middle; a click on the middle one plays.
        Assert.True(UiQuery.TryGetScreenPoint(Tile(3), out var side));
        host.Click(side);
        host.Step();
        Assert.Equal((2, 0), (carousel.GetActiveTrack(), plays));
        // The point is taken again, because the tile has moved from the side to the middle since
        // the last click.
        Assert.True(UiQuery.TryGetScreenPoint(Tile(3), out var centre));
        Assert.Equal(960f, centre.X, 1f);
        host.Click(centre);
        Assert.Equal(1, plays);

        // A flick coasts and then settles with a tile exactly in the middle.
        host.Drag(centre, centre - new Vector2(700, 0), frames: 6);
        // Leaves time for the coasting to end and for the carousel to settle on a tile.
        host.Step(240);
        // With 18 tiles there are 17 steps, so this product is the index in the middle, and it is
        // a whole number only when a tile is exactly centred.
        float position = carousel.scrollRect!.horizontalNormalizedPosition * 17;
        Assert.Equal(MathF.Round(position), position, 0.01f);
        Assert.Equal((int)MathF.Round(position), carousel.GetActiveTrack());
        // Dragging to the left moves forward through the list, so the flick has to end beyond
        // index 2, where it began.
        Assert.True(carousel.GetActiveTrack() > 2);
        Assert.Equal(carousel.GetActiveTrack(), PlayerPrefs.GetInt("SingleplayerActiveTrack"));
    }

    [Fact]
    public void Each_mode_keeps_its_own_stored_track_across_rebuilds()
    {
        var carousel = OpenMenu();
        carousel.Scroll(2);
        game.host.Step();

        carousel.SetTracks("Multi");
        game.host.Step();
        Assert.Equal(8, carousel.GetTracksCount());
        Assert.Equal(8, Content.transform.childCount);
        // The first visit to this mode stores its own 0. The default of -1 would show if nothing
        // had been written.
        Assert.Equal((0, 0), (carousel.GetActiveTrack(), PlayerPrefs.GetInt("MultiplayerActiveTrack", -1)));
        Assert.Equal(20, carousel.GetActiveTrackPK());

        carousel.Scroll(1);
        game.host.Step();
        Assert.Equal(1, PlayerPrefs.GetInt("MultiplayerActiveTrack"));
        Assert.Equal(2, PlayerPrefs.GetInt("SingleplayerActiveTrack"));

        carousel.SetTracks("Single");
        game.host.Step();
        Assert.Equal(2, carousel.GetActiveTrack());
        Assert.Equal(3, carousel.GetActiveTrackPK());
        // After the rebuild the priced track is restored as on opening: selected but not playable.
        Assert.Equal((true, false, true), Look(3));
    }

    [Fact]
    public void After_the_menu_closed_the_race_buys_and_moves_on_to_the_next_track()
    {
        var carousel = OpenMenu();
        SceneManager.LoadScene("Blank");
        game.host.Step(2);
        // The variable still holds a reference, so this is true only because the engine's ==
        // reports a destroyed object as null. Assert.Null would not see that.
        Assert.True(carousel == null, "the carousel goes with its scene");
        Assert.Null(TrackScrollController.current);

        // The selection lives in the services and not in the scene, so the race can use it when
        // the carousel is gone.
        var after = GameServices.current.tracks;
        Assert.Equal((1, 2, 10), (after.GetActiveTrackPK(), after.GetNextTrackPK(), after.GetNextTrackCost()));

        // Unlocking comes before switching, because both work from the current selection. The
        // other way round, the next track would already be PK 3.
        after.UnlockNextTrack();
        after.SwitchToNextTrack();

        Assert.Equal(0, GameDatabase.QueryFirst<Tracks>("SELECT * FROM Tracks WHERE PK={0}", 2).Cost);
        Assert.Equal((1, 1), (after.GetActiveTrack(), after.availableTrack));
        Assert.Equal(1, PlayerPrefs.GetInt("SingleplayerActiveTrack"));
        Assert.Equal(2, after.GetActiveTrackPK());
        Assert.Equal(0, after.GetCurrentTrackCost());
    }

    [Fact]
    public void A_race_opened_without_the_menu_reads_the_stored_selection_of_the_mode()
    {
        var services = GameServices.current;
        services.settings.gameModeName = "Multi";
        PlayerPrefs.SetInt("MultiplayerActiveTrack", 2);

        // Ensure reads the list and the stored index for the current mode when no menu has done
        // so.
        var model = services.tracks.Ensure();

        // The multiplayer tracks start at PK 20, so index 2 is PK 22 and the next one 23.
        Assert.Equal((2, 22, 23), (model.GetActiveTrack(), model.GetActiveTrackPK(), model.GetNextTrackPK()));
        Assert.Null(TrackScrollController.current);
        // The list is the mode's: the other mode's is read when the mode changes.
        services.settings.gameModeName = "Single";
        Assert.Equal(18, services.tracks.Ensure().GetTracksCount());
        services.settings.gameModeName = "Multi";

        // The carousel shows the same selection.
        var carousel = OpenMenu("Multi");
        Assert.Equal((2, 22), (carousel.GetActiveTrack(), carousel.GetActiveTrackPK()));
    }

    /// <summary>
    /// The first value is the number of tracks left active. With one, its PK is 20 and the index 0;
    /// with none, the PK is -1 while the index is still 0.
    /// </summary>
    [Theory]
    [InlineData(1, 20)]
    [InlineData(0, -1)]
    public void A_mode_with_fewer_than_two_tracks_has_nothing_to_step_through(int active, int pk)
    {
        Sql($"UPDATE Tracks SET isActive=0 WHERE TrackType='Multi' AND TrackNumber>{active}");
        // Index 3 lies beyond both short lists and has to end up as 0.
        PlayerPrefs.SetInt("MultiplayerActiveTrack", 3);
        var carousel = OpenMenu("Multi");

        carousel.Scroll(1);
        game.host.Tap(KeyCode.RightArrow);
        game.host.Step(3);

        Assert.Equal(active, carousel.GetTracksCount());
        Assert.Equal(0, carousel.GetActiveTrack());
        Assert.Equal(pk, carousel.GetActiveTrackPK());
        Assert.Equal(-1, carousel.GetNextTrackPK());
        Assert.Equal(active == 1, carousel.IsOpen());
        Assert.Equal(active, Content.transform.childCount);
        // Two kinds of line logged as errors are let through here; any other error or exception
        // fails the test.
        Assert.DoesNotContain(game.log, l => l.type == LogType.Exception
            || (l.type == LogType.Error && l.text != "LoadFilesAndStart" && !l.text.StartsWith("GameMode:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Playing_the_selected_track_offers_a_priced_one_ignores_a_closed_one_and_races_an_open_one()
    {
        // Makes the third track free without opening it, so price and status can be told apart.
        Sql("UPDATE Tracks SET Cost=0 WHERE PK=3");
        GlobalController.current!.ChangeStarsNumber(50);
        // The menu's real play action stays in place, since this test is about what it decides.
        var carousel = OpenMenu(countPlays: false);
        var offers = new List<int>();
        var dialog = MainMenuController.buyingController!;
        dialog.onBuy = () => { };
        // Called after a play attempt: notes the price if the dialog came up and closes it, so
        // that an offer is not counted twice.
        void Offers() { if (dialog.isOpen) { offers.Add(dialog._price); dialog.Hide(); } }
        var stars = GameObject.Find("MenuCanvas/StarsCounter/StarsNumberText")!.GetComponent<Text>()!;
        Assert.Equal("50", stars.text);

        carousel.Scroll(1);
        game.host.Step();
        carousel.PlaySelected();
        Offers();
        Assert.Equal([10], offers);
        Assert.DoesNotContain(Analytics.recentEvents, e => e.StartsWith("StartLevel", StringComparison.Ordinal));

        // The dialog's buy button.
        MainMenuController.current!.Buy();
        game.host.Step();
        // 50 stars less the price of 10 leave 40, both on the counter and in the saved value.
        Assert.Equal("40", stars.text);
        Assert.Equal(40, PlayerPrefs.GetInt("StarsNumber"));
        Assert.False(Tile(2).transform.Find("TrackMask/TrackCost")!.gameObject.activeSelf);
        Assert.Equal(0, GameDatabase.QueryFirst<Tracks>("SELECT * FROM Tracks WHERE PK={0}", 2).Cost);

        // Free but still closed: nothing happens.
        carousel.Scroll(1);
        game.host.Step();
        carousel.PlaySelected();
        Offers();
        // The list still holds only the offer of 10, so the closed track brought up no dialog.
        Assert.Single(offers);
        Assert.DoesNotContain(Analytics.recentEvents, e => e.StartsWith("StartLevel", StringComparison.Ordinal));

        // Two steps back from index 2 lead to the first track, which is free and open.
        carousel.Scroll(-2);
        game.host.Step();
        carousel.PlaySelected();
        // A one-player race passes through the opponent choice.
        choiceOpponent.current!.startGame();
        game.host.Step();
        Assert.Equal("StartLevel:Single:num_1", Analytics.recentEvents[^1]);
        Assert.Equal(SceneNames.GameScene, ScenesLoader.lastRequested);
        Assert.Contains("pickItem003", game.host.recordingAudio.played);
    }
}
