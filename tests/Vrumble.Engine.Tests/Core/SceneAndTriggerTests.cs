/*
 * Checks scene loading and the enter and exit events raised when 2D colliders start or stop
 * overlapping. Scenes are registered as builder callbacks; LoadScene only asks for one, and the
 * next host step carries out the swap. Collider tests place objects, step some frames so that
 * overlaps are noticed, and count the probe entries, which read "Enter:" or "Exit:" followed by
 * the other object's tag. The fixture is created and disposed around each test, so registered
 * scenes and objects are set up anew by the test that needs them.
 */
using System.Numerics;

namespace Vrumble.Engine.Tests.Core;

[Collection("Engine")]
public sealed class SceneAndTriggerTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_scene_load_destroys_what_is_not_kept_and_keeps_the_kept()
    {
        // Filled in by the scene builders, so they remain null until the matching scene has really
        // been built.
        Probe? kept = null, local = null, built = null;
        SceneManager.Register("One", () =>
        {
            kept = new GameObject("Global").AddComponent<Probe>();
            EngineObject.DontDestroyOnLoad(kept.gameObject);
            local = new GameObject("Local").AddComponent<Probe>();
        });
        SceneManager.Register("Two", () => built = new GameObject("Two").AddComponent<Probe>());
        SceneManager.LoadScene("One");
        _f.host.Step();
        Assert.Equal("One", SceneManager.GetActiveScene().name);
        SceneManager.LoadScene("Two");
        Assert.True(local != null, "the load waits for the end of the frame");
        _f.host.Step();
        Assert.True(local == null);
        // The destroyed component is null to the engine's comparison, but its managed object is
        // still reachable here, so its recorded calls can be read.
        Assert.Equal(1, local!.Count("OnDestroy"));
        Assert.True(kept != null);
        Assert.Equal(0, kept!.Count("OnDestroy"));
        Assert.NotNull(built);
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        // The scene is swapped at the end of the frame, so no game time has passed since the load.
        Assert.Equal(0f, Time.timeSinceLevelLoad, 3);
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_and_stays()
    {
        SceneManager.Register("Here", () => new GameObject("Thing"));
        SceneManager.LoadScene("Here");
        _f.host.Step();
        // An unregistered name must be refused before anything is torn down: the old scene stays
        // active and its Thing can still be found.
        SceneManager.LoadScene("Nowhere");
        _f.host.Step();
        Assert.Equal("Here", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("Thing"));
        Assert.Contains(_f.log, l => l.type == LogType.Error && l.text.Contains("Nowhere"));
    }

    /// <summary>
    /// Makes a 1 by 1 box centred on the given point, so it reaches 0.5 to each side, with a probe
    /// that records the tags of what it meets.
    /// </summary>
    private static (GameObject go, Probe probe) Box(string name, string tag, Vector2 at)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);
        return (go, go.AddComponent<Probe>());
    }

    [Fact]
    public void A_trigger_pair_raises_one_enter_and_one_exit_on_both_sides()
    {
        var (car, carProbe) = Box("Car", "Player", new Vector2(0, 0));
        var (star, starProbe) = Box("Star", "Stars", new Vector2(5, 0));
        // Several frames are stepped after each placement, because one short frame may hold no
        // fixed step.
        _f.host.Step(3);
        // The centres are now 0.5 apart while the half widths add up to 1, so the boxes overlap;
        // staying so for ten frames must not repeat the enter.
        star.transform.position = new Vector3(0.5f, 0, 0);
        _f.host.Step(10);
        star.transform.position = new Vector3(5, 0, 0);
        _f.host.Step(10);
        Assert.Equal(1, carProbe.Count("Enter:Stars"));
        Assert.Equal(1, carProbe.Count("Exit:Stars"));
        Assert.Equal(1, starProbe.Count("Enter:Player"));
        Assert.Equal(1, starProbe.Count("Exit:Player"));
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("disable")]
    public void A_collider_that_goes_away_while_inside_raises_exit(string how)
    {
        var (_, carProbe) = Box("Car", "Player", new Vector2(0, 0));
        var (wall, _) = Box("Wall", "Walls", new Vector2(0.2f, 0));
        _f.host.Step(5);
        Assert.Equal(1, carProbe.Count("Enter:Walls"));
        // The car does not move in any case, so the exit has to come from the wall's
        // disappearance. The last case turns off just the collider and leaves its object active.
        switch (how)
        {
            case "deactivate": wall.SetActive(false); break;
            case "destroy": EngineObject.Destroy(wall); break;
            case "disable": wall.GetComponent<BoxCollider2D>()!.enabled = false; break;
        }
        _f.host.Step(5);
        Assert.Equal(1, carProbe.Count("Exit:Walls"));
        Assert.Equal(1, carProbe.Count("Enter:Walls"));
    }

    [Fact]
    public void Overlaps_are_found_among_many_colliders_of_different_widths_made_out_of_order()
    {
        // A wide bar over the cones at x = 8, 10 and 12, made first; then more cones than the sweep's first
        // buffers hold, from x = 2 rightwards, so the sweep must grow and move the bar behind narrower ones.
        var (bar, barProbe) = Box("Bar", "Bar", new Vector2(10, 0));
        // The bar now spans 7.5 to 12.5. The cones at 8, 10 and 12 lie within that, while those at
        // 6 and 14 end at 6.5 and begin at 13.5, which gives three pairs.
        bar.GetComponent<BoxCollider2D>()!.size = new Vector2(5, 1);
        var cones = new List<Probe>();
        for (int i = 0; i < 140; i++) cones.Add(Box("Cone" + i, "Cones", new Vector2(2 + 2 * i, 0)).probe);
        _f.host.Step(3);
        Assert.Equal(3, barProbe.Count("Enter:Cones"));
        Assert.Equal(3, cones.Sum(p => p.Count("Enter:Bar")));
        // Cones stand 2 apart and are 1 wide, so a gap of 1 separates neighbours and no cone may
        // report another.
        Assert.Equal(0, cones.Sum(p => p.Count("Enter:Cones")));
    }

    [Fact]
    public void Circles_and_boxes_overlap_by_shape()
    {
        var (_, carProbe) = Box("Car", "Player", new Vector2(0, 0));
        var coin = new GameObject("Coin") { tag = "Stars" };
        // The box corner is at (0.5, 0.5), about 0.354 from a centre at (0.75, 0.75), which is
        // more than the radius of 0.3. The circle's bounding square starts at 0.45 and does
        // overlap the box, so a test of bounds alone would wrongly report an enter.
        coin.AddComponent<CircleCollider2D>().radius = 0.3f;
        // Near the box corner but outside the circle's reach along the diagonal.
        coin.transform.position = new Vector3(0.75f, 0.75f, 0);
        _f.host.Step(3);
        Assert.Equal(0, carProbe.Count("Enter:Stars"));
        // Level with the box, the circle's centre is 0.25 from the side at x = 0.5, within the
        // radius of 0.3.
        coin.transform.position = new Vector3(0.75f, 0f, 0);
        _f.host.Step(3);
        Assert.Equal(1, carProbe.Count("Enter:Stars"));
    }
}
