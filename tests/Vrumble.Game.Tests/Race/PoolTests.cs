/*
 * Exercises the object pool: filling it at start, handing out and taking back copies, the delayed
 * return of used items, and reuse during a race. The first three tests run a pool of two templates
 * inside a GameFixture; the last opens a race and compares the number of road items before and
 * after a minute. ObjectPool.current is static and shared, so a second pool gives way for as long
 * as the first one lives.
 */
using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Race;

[Collection("Game")]
public class PoolTests
{
    /// <summary>A pool of two small templates: "Coin" (2 copies) and "Rock" (the default 1).</summary>
    private static ObjectPool SmallPool()
    {
        var coin = new Prefab("Coin", () =>
        {
            var go = new GameObject("Coin");
            // The depth of 0.5 belongs to the template; the parking test changes it on a copy and
            // expects to get it back.
            go.transform.position = new Vector3(0, 0, 0.5f);
            go.AddComponent<Star>();
            return go;
        });
        var rock = new Prefab("Rock", () => new GameObject("Rock"));
        var holder = new Prefab("Pool", () =>
        {
            var go = new GameObject("Pool");
            var pool = go.AddComponent<ObjectPool>();
            pool.prefabs = [coin, rock];
            // One entry for two prefabs: counts go by index, so Coin gets 2 and Rock, past the end
            // of the list, gets the default 1.
            pool.amountToBuffer = [2];
            pool.defaultBufferAmount = 1;
            return go;
        }).Instantiate();
        return holder.GetComponent<ObjectPool>()!;
    }

    [Fact]
    public void Copies_are_made_at_start_handed_out_oldest_first_and_made_on_demand()
    {
        using var fx = new GameFixture();
        var pool = SmallPool();
        Assert.Same(pool, ObjectPool.current);
        Assert.Equal([2, 1], pool.pooledObjects.Select(l => l.Count));
        var first = pool.pooledObjects[0][0];
        Assert.False(first.activeSelf);
        Assert.Equal("ObjectPool", first.transform.parent!.gameObject.name);

        var a = pool.GetObject("Coin")!;
        Assert.Same(first, a);
        Assert.Null(a.transform.parent);
        Assert.False(a.activeSelf);
        var b = pool.GetObject("Coin")!;
        // Two were buffered, so this third request makes a new copy. It comes out active, while a
        // buffered copy comes out inactive and the caller has to switch it on.
        var extra = pool.GetObject("Coin")!;
        Assert.Equal("Coin", extra.name);
        Assert.True(extra.activeSelf);
        Assert.Null(extra.transform.parent);
        Assert.Null(pool.GetObject("Nothing"));

        // Back in, they queue behind each other; a stranger is left alone.
        pool.PoolObject(extra);
        pool.PoolObject(a);
        var stranger = new GameObject("Stranger");
        pool.PoolObject(stranger);
        Assert.True(stranger.activeSelf);
        Assert.Equal([extra, a], pool.pooledObjects[0]);
        Assert.Same(extra, pool.GetObject("Coin"));
        _ = b;
    }

    [Fact]
    public void A_second_pool_removes_itself_and_tear_down_clears_the_current_one()
    {
        using var fx = new GameFixture();
        var pool = SmallPool();
        var second = SmallPool();
        fx.host.Step();
        Assert.Same(pool, ObjectPool.current);
        Assert.True(second == null);

        EngineObject.Destroy(pool.gameObject);
        fx.host.Step();
        Assert.Null(ObjectPool.current);
    }

    [Fact]
    public void A_used_item_stays_used_while_parked_for_a_tenth_of_a_second()
    {
        using var fx = new GameFixture();
        var pool = SmallPool();
        var coin = pool.GetObject("Coin")!;
        coin.transform.position = new Vector3(3, 1.5f, 7);
        coin.SetActive(true);
        var star = coin.GetComponent<Star>()!;
        star.isConsumed = true;

        pool.PoolObjectWithDelay(coin);
        // Parking sets X to -100 and puts Z back to the template's 0.5, but leaves Y alone.
        Assert.Equal(new Vector3(-100, 1.5f, 0.5f), coin.transform.position);
        Assert.Equal("ObjectPool", coin.transform.parent!.gameObject.name);
        // Passing the destroy area while parked does not put it away early or twice.
        pool.PoolObject(coin);
        pool.PoolObjectWithDelay(coin);
        Assert.DoesNotContain(coin, pool.pooledObjects[0]);

        // The checks at 0.08 and 0.08 + 0.04 = 0.12 seconds fall on either side of the 0.1-second
        // delay.
        fx.host.StepSeconds(0.08);
        Assert.True(star.isConsumed);
        Assert.True(coin.activeSelf);

        fx.host.StepSeconds(0.04);
        Assert.False(star.isConsumed);
        Assert.False(coin.activeSelf);
        Assert.Single(pool.pooledObjects[0], coin);
    }

    [Fact]
    public void Passing_items_go_back_through_the_destroy_area_and_the_race_makes_no_new_copies()
    {
        using var fx = new GameFixture();
        var race = RaceRun.Open(fx, 0);
        var pool = ObjectPool.current!;
        int copies = CountCopies(pool);

        fx.host.StepSeconds(60);

        Assert.Equal(copies, CountCopies(pool));
        Assert.DoesNotContain(GameObject.FindGameObjectsWithTag("Stars"), s => s.transform.position.X < race.destroyArea!.transform.position.X);
    }

    /// <summary>Road items idle in the pool or out on the road (particles aside).</summary>
    private static int CountCopies(ObjectPool pool)
    {
        string[] tags = ["Stars", "Purses", "Walls", "Oils", "Ices", "Confusions", "Magnets", "Aids", "Shilds", "Bombs"];
        // Takes as many names as there are tags, so the road items must come first in
        // RaceTemplates.Names, ahead of the particles.
        var items = RaceTemplates.Names.Take(tags.Length).ToHashSet();
        int idle = pool.prefabs.Select((p, i) => items.Contains(p.name) ? pool.pooledObjects[i].Count : 0).Sum();
        // The name filter matters because objects outside the pool can carry these tags too, such
        // as an ability object tagged Shilds. Copies made on demand keep the template's name, so
        // they are counted.
        int live = tags.Sum(tag => GameObject.FindGameObjectsWithTag(tag).Count(go => items.Contains(go.name)));
        return idle + live;
    }
}
