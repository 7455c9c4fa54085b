/*
 * Tests the event plumbing that FakeWrapper inherits from AdsWrapperBase, first with many threads
 * subscribing at once and then for order and removal. It needs no headless run, because
 * subscribing and raising touch only the wrapper.
 */
using Tobrin.Ads;
using Net = Tobrin.Ads.Ads;

namespace Vrumble.Game.Tests.Ads;

/// <summary>Wrapper events: SDK threads subscribe while others do, and no handler may be lost.</summary>
public class AdsWrapperEventTests
{
    [Fact]
    public void Subscriptions_from_many_threads_at_once_are_all_kept()
    {
        const int Threads = 8, PerThread = 1000;
        var wrapper = new FakeWrapper(Net.AdMob, new List<string>());
        int raised = 0;
        // Holds the threads until all eight are running, so that their subscriptions really
        // overlap.
        using var start = new Barrier(Threads);
        var workers = Enumerable.Range(0, Threads).Select(_ => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < PerThread; i++)
            {
                Action<IAdsWrapper> kept = w => { Assert.Same(wrapper, w); Interlocked.Increment(ref raised); };
                // Adds a million if it is ever called, so one failed removal cannot be mistaken
                // for the expected 8 × 1000 = 8000.
                Action<IAdsWrapper> dropped = _ => Interlocked.Add(ref raised, 1000000);
                wrapper.OnLoadedInterst += kept;
                wrapper.OnLoadedInterst += dropped;
                wrapper.OnLoadedInterst -= dropped;
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());

        wrapper.Loaded();

        Assert.Equal(Threads * PerThread, raised);
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_raising_without_any_does_nothing()
    {
        var wrapper = new FakeWrapper(Net.Our, new List<string>());
        // With no handler the event is null, and raising it must not throw.
        wrapper.Loaded();
        var order = new List<int>();
        Action<IAdsWrapper> second = _ => order.Add(2);
        wrapper.OnLoadedInterst += _ => order.Add(1);
        wrapper.OnLoadedInterst += second;
        wrapper.OnLoadedInterst += _ => order.Add(3);
        wrapper.OnLoadedInterst -= second;
        wrapper.Loaded();
        Assert.Equal([1, 3], order);
    }
}
