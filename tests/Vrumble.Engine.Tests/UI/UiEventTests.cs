/*
 * Checks the listener lists of UIEvent and UIEvent<int> without an engine or host, by recording
 * calls and comparing their order.
 */
namespace Vrumble.Engine.Tests.UI;

public sealed class UiEventTests
{
    [Fact]
    public void Listeners_run_in_order_and_changes_made_while_running_take_effect_from_the_next_call()
    {
        var e = new UIEvent();
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        Action second = () => calls.Add("second");
        e.AddListener(() =>
        {
            calls.Add("first");
            e.AddListener(late);
            e.RemoveListener(second);
        });
        e.AddListener(second);

        e.Invoke();
        Assert.Equal(new[] { "first", "second" }, calls);
        // One listener was added and one removed during the call, so the count is two again.
        Assert.Equal(2, e.listenerCount);

        calls.Clear();
        e.Invoke();
        // The first listener adds late once more during this call, yet late runs a single time
        // because that copy waits for the next call.
        Assert.Equal(new[] { "first", "late" }, calls);
    }

    [Fact]
    public void Removing_takes_the_last_added_copy_and_removing_all_empties_the_list()
    {
        var e = new UIEvent<int>();
        var seen = new List<int>();
        Action<int> add = seen.Add;
        Action<int> twice = v => seen.Add(v * 2);
        e.AddListener(add);
        e.AddListener(twice);
        e.AddListener(add);
        e.Invoke(1);
        Assert.Equal(new[] { 1, 2, 1 }, seen);

        seen.Clear();
        e.RemoveListener(add);
        e.Invoke(3);
        // The last copy of add is gone: the first still runs ahead of twice, giving 3 then 6,
        // where removing the first copy would give 6 then 3.
        Assert.Equal(new[] { 3, 6 }, seen);
        Assert.Equal(2, e.listenerCount);

        // This lambda does the same work as add but is a different delegate, so nothing matches
        // it.
        e.RemoveListener(v => seen.Add(v)); // never added: nothing changes
        Assert.Equal(2, e.listenerCount);

        e.RemoveAllListeners();
        seen.Clear();
        e.Invoke(3);
        Assert.Empty(seen);
        Assert.Equal(0, e.listenerCount);
        Assert.Throws<ArgumentNullException>(() => e.AddListener(null!));
    }
}
