/*
 * Starts the game in a fresh fixture and compares colours and rectangles of live menu objects. One
 * test reads the two mode cards of the first menu before and after a click on the other mode. The
 * other goes on to the main menu, scrolls the carousel and compares tiles, arrows and prices
 * through Bounds. Both step the host first, since the objects are looked up by name in the running
 * scene.
 */
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Menus;

/// <summary>How the menus look to a new player: nothing pressable looks disabled, nothing covers a tile.</summary>
[Collection("Game")]
public class MenuLookTests
{
    [Fact]
    public void The_unselected_mode_card_stays_light_with_a_grey_caption_and_the_cards_swap_on_a_tap()
    {
        using var fx = new GameFixture();
        fx.StartGame();
        fx.host.Step(3);
        var menu = GameObject.Find("FirstMenu")!.GetComponent<FirstMenuController>()!;

        // Takes the mode that should be chosen and checks both cards against it, so one helper
        // serves before and after the click. The white backgrounds hold either way; the caption
        // colours and the Chosen marks must swap.
        void Expect(bool single)
        {
            Assert.Equal(Color.white, menu.singleButton!.colors.normalColor);
            Assert.Equal(Color.white, menu.multiButton!.colors.normalColor);
            Assert.Equal(single ? Palette.Ink : Palette.Grey, menu.Single!.color);
            Assert.Equal(single ? Palette.Grey : Palette.Ink, menu.Multi!.color);
            Assert.Equal(single, menu.singleButton.transform.Find("Chosen")!.gameObject.activeSelf);
            Assert.Equal(!single, menu.multiButton.transform.Find("Chosen")!.gameObject.activeSelf);
        }

        Expect(single: true);
        menu.multiButton!.onClick.Invoke();
        Expect(single: false);
    }

    [Fact]
    public void The_carousel_arrows_cover_no_tile_and_prices_sit_clear_of_the_road_in_the_picture()
    {
        using var fx = new GameFixture();
        fx.StartGame();
        fx.host.Step(3);
        GameObject.Find("FirstMenu")!.GetComponent<FirstMenuController>()!.ClickPlay();
        fx.host.Step(40);
        Assert.NotNull(MainMenuController.current);

        var screen = Bounds(GameObject.Find("MenuCanvas")!);
        var arrows = new[] { "LeftArrow", "RightArrow" }.Select(n => Bounds(GameObject.Find("MenuCanvas/" + n)!)).ToArray();
        var carousel = TrackScrollController.current!;
        // On the first track, then one along: the selected tile and its whole neighbours.
        foreach (var (step, tiles) in new[] { (0, 2), (1, 3) })
        {
            carousel.Scroll(step);
            fx.host.Step(60);
            int shown = 0;
            var content = GameObject.Find("MenuCanvas/TrackScroll/Content")!.transform;
            for (int i = 0; i < content.childCount; i++)
            {
                var tile = content.GetChild(i).gameObject;
                var picture = Bounds(tile.transform.Find("TrackMask")!.gameObject);
                // Only what is on screen matters.
                if (!picture.Overlaps(screen)) continue;
                shown++;
                Assert.True(picture.xMin >= screen.xMin && picture.xMax <= screen.xMax, tile.name + " is cut by the screen edge");
                foreach (var arrow in arrows) Assert.False(arrow.Overlaps(picture), tile.name + " lies under an arrow");
                var price = tile.transform.Find("TrackMask/TrackCost")!.gameObject;
                // The whole price must lie beyond the picture's centre in y, so one that just
                // touches the centre line already fails.
                if (price.activeSelf) Assert.True(Bounds(price).yMin > picture.center.Y, tile.name + "'s price covers the road");
            }
            // Without this count the loop would pass when it had skipped the tiles. The first
            // track has one neighbour, which gives 2; one along has a neighbour on either side,
            // which gives 3.
            Assert.Equal(tiles, shown);
        }
    }

    private static Rect Bounds(GameObject go) => ((RectTransform)go.transform).worldRect;
}
