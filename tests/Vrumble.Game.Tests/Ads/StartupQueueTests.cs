using Tobrin.OrderAction;
using Vrumble.Engine;
using static Tobrin.OrderAction.OrderActionController;

namespace Vrumble.Game.Tests.Ads;

[Collection("Game")]
public class StartupQueueTests
{
    // Steps registered in any order run in the queue's fixed order, one at a time, each started on the
    // main thread in a frame after the previous one finished.
    [Fact]
    public void Registered_steps_run_in_the_fixed_order_each_after_the_last_finished()
    {
        using var f = new AdsFixture();
        var ran = new List<(NameOrder step, bool main, int frame)>();
        foreach (var step in new[] { NameOrder.reqAdmobReward, NameOrder.reqAdmobInt, NameOrder.IniAdmob, NameOrder.reqAdmobBan })
            AddToOrderOnIni(step, () => ran.Add((step, MainThreadDispatcher.isMainThread, Time.frameCount)));
        // A later registration under the same name replaces the earlier action.
        AddToOrderOnIni(NameOrder.reqAdmobInt, () => ran.Add((NameOrder.reqAdmobInt, MainThreadDispatcher.isMainThread, -Time.frameCount)));
        new GameObject("Queue").AddComponent<OrderActionController>();

        f.host.Step(3);
        Assert.Equal([NameOrder.IniAdmob], ran.Select(r => r.step));
        Assert.Equal(NameOrder.IniAdmob, curState);

        FinishStep(NameOrder.reqAdmobInt); // not the running step
        f.host.Step(3);
        Assert.Single(ran);

        int expected = 1;
        foreach (var next in new[] { NameOrder.IniAdmob, NameOrder.reqAdmobBan, NameOrder.reqAdmobInt, NameOrder.reqAdmobReward })
        {
            // Finished from two worker threads and then once more here: exactly one next step starts,
            // on the main thread, in a later frame.
            var workers = Enumerable.Range(0, 2).Select(_ => new Thread(() => FinishStep(next))).ToList();
            workers.ForEach(t => t.Start());
            workers.ForEach(t => t.Join());
            FinishStep(next);
            Assert.Equal(expected, ran.Count);
            f.host.Step(2);
            expected = Math.Min(expected + 1, 4);
            Assert.Equal(expected, ran.Count);
        }

        Assert.Equal([NameOrder.IniAdmob, NameOrder.reqAdmobBan, NameOrder.reqAdmobInt, NameOrder.reqAdmobReward], ran.Select(r => r.step));
        Assert.All(ran, r => Assert.True(r.main));
        Assert.True(ran[2].frame < 0, "the replacing action ran");
        Assert.Equal(NameOrder.empty, curState);
        Assert.Equal(["ADS! step IniAdmob", "ADS! step reqAdmobBan", "ADS! step reqAdmobInt", "ADS! step reqAdmobReward"],
            f.log.Where(l => l.text.StartsWith("ADS! step")).Select(l => l.text));
    }

    [Fact]
    public void Steps_without_registration_are_skipped_and_the_queue_goes_idle()
    {
        using var f = new AdsFixture();
        var ran = new List<NameOrder>();
        AddToOrderOnIni(NameOrder.reqAdmobInt, () => ran.Add(NameOrder.reqAdmobInt));
        AddToOrderOnIni(NameOrder.IniAdmob, () => ran.Add(NameOrder.IniAdmob));
        new GameObject("Queue").AddComponent<OrderActionController>();

        f.host.Step(2);
        FinishStep(NameOrder.IniAdmob);
        f.host.Step(2);
        FinishStep(NameOrder.reqAdmobInt);
        f.host.Step(2);

        Assert.Equal([NameOrder.IniAdmob, NameOrder.reqAdmobInt], ran);
        Assert.Equal(NameOrder.empty, curState);
        // A step that never reports keeps the rest waiting, without a time limit.
        AddToOrderOnIni(NameOrder.IniAdmob, () => ran.Add(NameOrder.IniAdmob));
        AddToOrderOnIni(NameOrder.reqAdmobBan, () => ran.Add(NameOrder.reqAdmobBan));
        new GameObject("Queue2").AddComponent<OrderActionController>();
        f.host.Step(600);
        Assert.Equal(NameOrder.IniAdmob, curState);
        Assert.DoesNotContain(NameOrder.reqAdmobBan, ran);
    }
}
