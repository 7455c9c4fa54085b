/*
 * Drives one lane sensor through the engine's frame steps and checks how its score reacts to road
 * items. The constructor builds the sensor at a known base score, Item makes a tagged object well
 * outside it, and Carry moves that object and steps the host so that the enter or leave is
 * noticed. The tests then read linePriority, which is shared state: each item inside adds its own
 * change to it.
 */
using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Bot;

/// <summary>A lane sensor alone, with road items carried into its area and out again by the trigger steps.</summary>
[Collection("Game")]
public sealed class LocatorTests : IDisposable
{
    private const float Base = 0.25f;
    private readonly GameFixture _game = new();
    private readonly Locator _sensor;

    public LocatorTests()
    {
        var area = new GameObject("Locator");
        var box = area.AddComponent<BoxCollider2D>();
        box.size = new Vector2(3f, 1f);
        _sensor = area.AddComponent<Locator>();
        // Set before the first step, because this is the score the tests expect back once the
        // sensor is empty.
        _sensor.linePriority = Base;
        _game.host.Step();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Starts the item at x = 20, far beyond the sensor's half width of 1.5, so creating it does
    /// not touch the score. The callback adds the component that holds the values.
    /// </summary>
    private static GameObject Item(string tag, Action<GameObject> values)
    {
        var item = new GameObject(tag) { tag = tag };
        item.transform.position = new Vector3(20f, 0f, 0f);
        item.AddComponent<BoxCollider2D>().size = new Vector2(0.9f, 0.9f);
        values(item);
        return item;
    }

    private void Carry(GameObject item, float x)
    {
        item.transform.position = new Vector3(x, 0f, 0f);
        _game.host.Step(3); // at least one trigger step
    }

    // (tag, the item's values, change while inside)
    public static TheoryData<string, Action<GameObject>, float> Items => new()
    {
        { "Walls", go => go.AddComponent<Wall>().damageAmount = 0.4f, -0.4f },
        { "Oils", go => go.AddComponent<Oil>().oilDuration = 4f, -0.04f },
        { "Ices", go => go.AddComponent<Ice>().iceDuration = 3f, -0.06f },
        { "Shilds", go => go.AddComponent<Shild>().apsorptionPercent = 0.6f, 0.3f },
        { "Aids", go => go.AddComponent<Aid>().healAmount = 0.5f, 0.25f },
        { "Confusions", go => go.AddComponent<Confusion>(), -0.0001f },
        { "Bombs", go => go.AddComponent<Bomb>().damageAmount = 0.3f, 0.3f },
        { "Magnets", go => go.AddComponent<Magnet>(), 0.00005f },
        { "Stars", go => go.AddComponent<Star>().starsNumb = 5, 0f },
        { "Purses", go => go.AddComponent<Star>().starsNumb = 50, 0f },
        { "Player", _ => { }, 0f },
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void Each_tag_moves_the_score_while_inside_and_an_empty_sensor_is_back_at_its_base(string tag, Action<GameObject> values, float change)
    {
        var item = Item(tag, values);
        Carry(item, 0f);
        Assert.Equal(Base + change, _sensor.linePriority, 1e-6f);
        Carry(item, 20f);
        // Compared without a tolerance, unlike the check above: an empty sensor must hold the base
        // exactly, with no rounding left over from adding and subtracting.
        Assert.Equal(Base, _sensor.linePriority);
    }

    [Fact]
    public void Values_are_read_as_an_item_leaves_and_a_parked_item_counts_as_gone()
    {
        var wall = Item("Walls", go => go.AddComponent<Wall>().damageAmount = 0.4f);
        var oil = Item("Oils", go => go.AddComponent<Oil>().oilDuration = 4f);
        Carry(wall, -0.5f);
        Carry(oil, 0.5f);
        Assert.Equal(Base - 0.44f, _sensor.linePriority, 1e-6f);

        wall.GetComponent<Wall>()!.damageAmount = 0.1f;
        Carry(wall, 20f);
        // Leaving gives back the damage as it is now, 0.1, not the 0.4 taken on entry: −0.19 + 0.1
        // = −0.09.
        Assert.Equal(Base - 0.04f - 0.3f, _sensor.linePriority, 1e-6f);

        // The pool switches a used item off where it is: that is a leave as well.
        oil.SetActive(false);
        _game.host.Step(3);
        // Giving back only the oil's 0.04 would end at −0.05, so this passes only if the emptied
        // sensor returns to its base.
        Assert.Equal(Base, _sensor.linePriority);
    }
}
