/*
 * Checks the optional outline around hazards: off by default, switched by a stored setting,
 * applied to items already on the road and free of allocations per frame. The first test sets the
 * setting directly on items it places itself; the second uses the button in the pause window and
 * then restarts the race. Both find an item's outline through Ring.
 */
using Vrumble.Engine;
using Vrumble.Game.Tests.Timer;

namespace Vrumble.Game.Tests.Race;

[Collection("Game")]
public class ItemOutlineTests
{
    /// <summary>
    /// Null for an item without an outline, such as a pick-up. Checks that the outline is off treat
    /// null as off; checks on hazards require it to exist.
    /// </summary>
    static SpriteRenderer? Ring(GameObject item) => item.transform.Find("Picture/Outline")?.gameObject.GetComponent<SpriteRenderer>();

    static void Click(GameFixture fx, string path)
    {
        Assert.True(UiQuery.TryGetScreenPoint(GameObject.Find(path), out var at), "nothing to click at " + path);
        fx.host.Click(at);
        fx.host.Step();
    }

    [Fact]
    public void Hazards_wear_their_ring_only_while_outlines_are_on_and_the_road_still_allocates_nothing()
    {
        using var f = new RaceFixture();
        string[] kinds = ["Wall", "Oil", "Ice", "Confusion", "BombSmall", "Star", "Purse", "Magnet", "Aid", "ShildSmall"];
        // Far enough ahead that none reaches a car while the test runs.
        List<GameObject> PlaceAll() => kinds.Select((k, i) => f.Place(k, i % 2 == 0 ? f.A : f.B, 14f + 1.5f * i)).ToList();
        // Item i is of kind i, which lets the checks below find a hazard's item by its index in
        // kinds.
        var items = PlaceAll();
        f.host.Step();
        // Off unless the player asks: nothing extra is drawn.
        Assert.All(items, it => Assert.False(Ring(it)?.enabled ?? false));
        // Pick-ups carry no ring at all; every hazard carries its own picture.
        Assert.Equal(RaceTemplates.Hazards, kinds.Where((k, i) => Ring(items[i]) is not null));
        Assert.All(RaceTemplates.Hazards, k => Assert.Equal(k + "Outline", Ring(items[Array.IndexOf(kinds, k)])!.sprite!.name));

        // Setting the property also writes the preference at once, as the next line checks.
        GameServices.current.settings.itemOutlines = true;
        Assert.Equal(1, PlayerPrefs.GetInt(PlayerPrefsKeys.itemOutlines));
        f.host.Step();
        Assert.All(RaceTemplates.Hazards, k => Assert.True(Ring(items[Array.IndexOf(kinds, k)])!.enabled, k));

        // A fresh set, with the stored settings written out, measured once they ride the road.
        foreach (var it in items) it.SetActive(false);
        // Gives the settings time to be written before the measurement, which would otherwise
        // count that work as the road's.
        f.host.StepSeconds(2);
        items = PlaceAll();
        // The new items' first frames stay outside the measurement too.
        f.host.Step(5);
        long bytes = Allocations.During(() => f.host.Step(30));
        Assert.Equal(0L, bytes);
        Assert.All(RaceTemplates.Hazards, k => Assert.True(Ring(items[Array.IndexOf(kinds, k)])!.enabled, k));

        GameServices.current.settings.itemOutlines = false;
        f.host.Step();
        Assert.All(items, it => Assert.False(Ring(it)?.enabled ?? false));
    }

    [Fact]
    public void The_switch_in_the_pause_window_rings_the_walls_already_on_the_road_and_the_next_race_keeps_it()
    {
        using var fx = new GameFixture();
        var race = TimerRun.Open(fx);
        TimerRun.UntilReleased(fx, race);
        // Looks the walls up again on each call and keeps only those within 9 units of the centre,
        // where the player sees them.
        GameObject[] Walls() => GameObject.FindGameObjectsWithTag("Walls").Where(w => w.transform.position.X > -9f && w.transform.position.X < 9f).ToArray();
        fx.host.StepUntil(() => Walls().Length > 0, 30 * 60);
        Assert.All(Walls(), w => Assert.False(Ring(w)!.enabled));

        Click(fx, "GameSceneCanvas/PauseButton");
        Click(fx, "PauseCanvas/PausePanel/PauseButtons/ExtraButtons/SettingsButton");
        var caption = GameObject.Find("SettingsCanvas/Panel/ItemOutlinesButton/Text")!.GetComponent<Text>()!;
        var ring = GameObject.Find("SettingsCanvas/Panel/ItemOutlinesButton/Ring")!.GetComponent<Image>()!;
        Assert.Equal(("Item outlines off", false), (caption.text, ring.enabled));

        Click(fx, "SettingsCanvas/Panel/ItemOutlinesButton");
        Assert.Equal(("Item outlines on", true), (caption.text, ring.enabled));
        Assert.Equal(1, PlayerPrefs.GetInt(PlayerPrefsKeys.itemOutlines));
        // Still paused, and the wall in view already wears its ring.
        Assert.Equal(0f, Time.timeScale);
        // Time stands still here, so the outline has to follow the setting without waiting for the
        // game to move on.
        Assert.All(Walls(), w => Assert.True(Ring(w)!.enabled));

        // The stored switch holds for the race started over, from its first wall.
        Click(fx, "SettingsCanvas/Panel/CloseButton");
        Click(fx, "PauseCanvas/PausePanel/PauseButtons/RestartButton");
        fx.host.Step(3);
        // Proves that the restart built a new race; race must then be replaced, since the old
        // controller no longer runs.
        Assert.NotSame(race, GameController.current);
        race = GameController.current!;
        TimerRun.UntilReleased(fx, race);
        fx.host.StepUntil(() => Walls().Length > 0, 30 * 60);
        Assert.All(Walls(), w => Assert.True(Ring(w)!.enabled));
    }
}
