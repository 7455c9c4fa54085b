/*
 * Plays the real menus by key taps and checks which focus layer gets each key: the purchase
 * dialog, the opponent choice or the gift window must take it before the screen below. The tests
 * restart and start the game, set up track prices, stars and the active track where they matter,
 * and only then go through OpenMainMenu, so that the menu loads with those values. Results are
 * read from the focus stack, the carousel, the star balance and the Tracks table. The last test
 * follows the TV highlight frame across three scenes.
 */
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Navigation;

/// <summary>The real screens on the focus stack: a window over the main menu owns every key.</summary>
[Collection("Game")]
public class FocusTests : IDisposable
{
    readonly GameFixture game = new(start: false);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Needs a started game with the first menu coming up. It does not restart anything, so
    /// whatever the test stored beforehand is still there when the menu loads.
    /// </summary>
    MainMenuController OpenMainMenu()
    {
        game.host.Step(3);
        var first = GameObject.Find("FirstMenu")!.GetComponent<FirstMenuController>()!;
        first.ClickPlay();
        game.host.Step(3);
        Assert.Equal(SceneNames.MainMenuScene, SceneManager.GetActiveScene().name);
        return MainMenuController.current!;
    }

    /// <summary>
    /// The second frame lets the tap end, so two taps of the same key in a row count as two
    /// presses.
    /// </summary>
    void Key(KeyCode key)
    {
        game.host.Tap(key);
        game.host.Step();
    }

    static int Stars => GlobalController.current!.GetStarsNumber();

    [Fact]
    public void With_the_purchase_dialog_open_the_arrows_leave_the_carousel_alone_and_Buy_pays_the_track_on_offer()
    {
        game.Restart();
        game.StartGame();
        GameDatabase.Use(db => db.Execute("UPDATE Tracks SET Cost=30, TrackStatus='Open' WHERE PK=2"));
        // A cheaper neighbour as a decoy: if the arrows moved the carousel behind the dialog, Buy
        // could charge 5 for this track instead of 30 for the other.
        GameDatabase.Use(db => db.Execute("UPDATE Tracks SET Cost=5, TrackStatus='Open' WHERE PK=3"));
        // The carousel counts from 0 and the table from 1, so active track 1 is the row with PK 2.
        PlayerPrefs.SetInt("SingleplayerActiveTrack", 1);
        // The method takes a change, not a total: 40 minus the present balance brings it to
        // exactly 40.
        GlobalController.current!.ChangeStarsNumber(40 - Stars);
        var menu = OpenMainMenu();
        var carousel = TrackScrollController.current!;
        Assert.Equal(1, carousel.GetActiveTrack());

        Key(KeyCode.Return); // the priced track: the dialog offers it
        var dialog = MainMenuController.buyingController!;
        Assert.True(dialog.isOpen);
        Assert.Equal("30", dialog.PriceText!.text);
        Assert.Equal("PurchaseDialog", FocusStack.top!.name);

        // An odd number of moves, so they cannot cancel out: a carousel that listened would go 1,
        // 2, 1, 2 and fail the check.
        Key(KeyCode.RightArrow);
        Key(KeyCode.LeftArrow);
        Key(KeyCode.RightArrow);
        Assert.Equal(1, carousel.GetActiveTrack());
        Assert.True(dialog.isOpen);

        // Whatever the highlight is on, Escape cancels and the menu does not go back with it.
        Key(KeyCode.Escape);
        Assert.False(dialog.isOpen);
        Assert.Equal(SceneNames.MainMenuScene, SceneManager.GetActiveScene().name);
        Assert.Same(menu.focus, FocusStack.top);

        Key(KeyCode.Return);
        Assert.True(dialog.isOpen);
        Key(KeyCode.Return); // Buy is highlighted
        Assert.False(dialog.isOpen);
        // 40 stars less the price of 30. The bought track's cost drops to 0 and the decoy keeps
        // its 5.
        Assert.Equal(10, Stars);
        Assert.Equal(0, GameDatabase.QueryFirst<Tracks>("SELECT * FROM Tracks WHERE PK={0}", 2).Cost);
        Assert.Equal(5, GameDatabase.QueryFirst<Tracks>("SELECT * FROM Tracks WHERE PK={0}", 3).Cost);
    }

    [Fact]
    public void A_balance_short_of_the_price_buys_nothing_by_keys_and_never_goes_below_zero()
    {
        game.Restart();
        game.StartGame();
        GameDatabase.Use(db => db.Execute("UPDATE Tracks SET Cost=30, TrackStatus='Open' WHERE PK=2"));
        PlayerPrefs.SetInt("SingleplayerActiveTrack", 1);
        // Ten short of the price; a purchase that went through would leave -10.
        GlobalController.current!.ChangeStarsNumber(20 - Stars);
        OpenMainMenu();
        Key(KeyCode.Return);
        var dialog = MainMenuController.buyingController!;
        Assert.True(dialog.isOpen);
        Key(KeyCode.Return); // the greyed Buy: it says why
        Key(KeyCode.Return);
        Assert.True(dialog.isOpen);
        Assert.Equal(20, Stars);
        Assert.True(dialog.NotEnoughText!.gameObject.activeInHierarchy);
        Assert.Equal(30, GameDatabase.QueryFirst<Tracks>("SELECT * FROM Tracks WHERE PK={0}", 2).Cost);
    }

    [Fact]
    public void With_the_opponent_choice_open_the_arrows_choose_a_rival_and_the_carousel_stays()
    {
        game.Restart();
        game.StartGame();
        OpenMainMenu();
        var carousel = TrackScrollController.current!;
        int track = carousel.GetActiveTrack();
        Key(KeyCode.Return);
        var window = choiceOpponent.current!;
        Assert.True(window.isOpen);
        int rival = window.selectedOpponentIndex;

        Key(KeyCode.RightArrow);
        // Rivals run from 0 to 2 and Right stops at the end: from 1 it goes to 2, from 2 it stays.
        Assert.Equal(Math.Min(rival + 1, 2), window.selectedOpponentIndex);
        Key(KeyCode.LeftArrow);
        // After Right the index is at most 2, so three steps left reach 0 from any start and at
        // least one of them is pressed at 0, which shows that the choice does not wrap.
        Key(KeyCode.LeftArrow);
        Key(KeyCode.LeftArrow);
        Assert.Equal(0, window.selectedOpponentIndex);
        Assert.Equal(track, carousel.GetActiveTrack());
        Assert.Equal("OpponentChoice", FocusStack.top!.name);
    }

    [Fact]
    public void The_frame_lives_through_every_scene_and_each_screen_hands_it_its_controls()
    {
        // Set before the restart, because the frame takes its TV mode when the game starts.
        game.tv = true;
        game.Restart();
        game.StartGame();
        var tv = TVMenuController.current!;
        Assert.True(tv.isAndroidTV);
        game.host.Step(3);
        Assert.Equal("FirstMenu", FocusStack.top!.name);
        Assert.Equal("PlayButton", tv.activeElement!.name);

        OpenMainMenu();
        // An engine object tests as true until it is destroyed, so this checks that the frame
        // survived the scene change.
        Assert.True(tv);
        // Layers are listed from bottom to top. The first menu's layer must have gone with its
        // scene.
        Assert.Equal(new[] { "MainMenu" }, FocusStack.layers.Select(l => l.name));
        Assert.StartsWith("Track", tv.activeElement!.name);
        Assert.True(tv.isShown);
        // Left and Right on the tile walk the carousel; Down moves the highlight on.
        Key(KeyCode.DownArrow);
        Assert.Equal("GarageButton", tv.activeElement!.name);
        Key(KeyCode.Return);
        game.host.Step(3);
        Assert.Equal(SceneNames.GarageScene, SceneManager.GetActiveScene().name);
        Assert.True(tv);
        // The first visit's gift window is over the garage; select takes the gift and the garage has the keys.
        Assert.Equal(new[] { "Garage", "GiftWindow" }, FocusStack.layers.Select(l => l.name));
        int before = Stars;
        Key(KeyCode.Return);
        Assert.True(Stars > before);
        Assert.Equal("Garage", FocusStack.top!.name);
        Assert.Equal(6, tv.activeElementNumber);
        Assert.StartsWith("Body", tv.activeElement!.name);
        // For a garage part the frame becomes a child of the part itself, not its sibling.
        Assert.Same(tv.activeElement.transform, tv.transform.parent);
    }
}
