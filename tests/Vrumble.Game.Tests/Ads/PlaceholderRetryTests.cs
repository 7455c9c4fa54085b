/*
 * Calls the ad placeholders' load handlers directly, as a network's notifications would, and
 * watches two things they drive. One is RepeatRequest, which keeps a retry record per key; the
 * other is the start-up queue of OrderActionController, which moves on when the running step is
 * reported done. The retry test registers the key itself, because a handler's failure does nothing
 * without a record.
 */
using Tobrin.Ads;
using Tobrin.OrderAction;

namespace Vrumble.Game.Tests.Ads;

[Collection("Game")]
public class PlaceholderRetryTests
{
    // The placeholders' notification handlers schedule and stop retries under their own keys; the keys
    // are never added while the networks are not connected, so until then the calls do nothing.
    [Theory]
    [InlineData("Appod_Interst")]
    [InlineData("Appod_Reward")]
    [InlineData("HMSInterst")]
    [InlineData("HMSReward")]
    [InlineData("HMSBanner")]
    public void Failures_schedule_a_retry_under_the_networks_key_and_a_success_stops_it(string key)
    {
        using var f = new AdsFixture();
        var appodeal = new AppodealAds("", true);
        var hms = new HMSAds();
        (Action fail, Action ok) = key switch
        {
            "Appod_Interst" => ((Action)appodeal.onInterstitialFailedToLoad, (Action)(() => appodeal.onInterstitialLoaded(false))),
            "Appod_Reward" => (appodeal.onRewardedVideoFailedToLoad, () => appodeal.onRewardedVideoLoaded(false)),
            "HMSInterst" => (hms.OnInterstitialAdFailed, hms.OnInterstitialAdLoaded),
            "HMSReward" => (hms.OnRewardAdFailedToLoad, hms.OnRewardAdLoaded),
            _ => (hms.OnBannerFailedToLoad, hms.OnBannerLoaded),
        };
        var repeat = RepeatRequest.Instance();

        // No record exists for the key yet, so the failure must neither start a wait nor write a
        // log line.
        fail();
        Assert.False(repeat.IsWork(key));
        Assert.DoesNotContain(f.log, l => l.text.StartsWith("HMSAdsKitManager"));

        repeat.Add(key, 60, 1.2f);
        fail();
        Assert.True(repeat.IsWork(key));
        fail(); // pending: not restarted
        // Two failures have been reported since Add, yet only one line is logged: the second found
        // a wait already running.
        Assert.Single(f.log, l => l.text.StartsWith("HMSAdsKitManager ADS! Repeat " + key));
        ok();
        Assert.False(repeat.IsWork(key));
    }

    [Fact]
    public void An_Appodeal_start_up_step_ends_at_the_first_result_of_its_format()
    {
        using var f = new AdsFixture();
        var appodeal = new AppodealAds("", true);
        // Success and failure both lead to InterstStepDone, so a failed load cannot hold up the
        // queue.
        appodeal.OnLoadedInterst += appodeal.InterstStepDone;
        appodeal.OnInterstFailLoaded += appodeal.InterstStepDone;
        // The actions are empty and finish nothing themselves, so the queue can advance only
        // through the handlers called below.
        OrderActionController.AddToOrderOnIni(OrderActionController.NameOrder.reqAppodInt, () => { });
        OrderActionController.AddToOrderOnIni(OrderActionController.NameOrder.reqAppodReward, () => { });
        new Vrumble.Engine.GameObject("Queue").AddComponent<OrderActionController>();
        f.host.Step(2);
        Assert.Equal(OrderActionController.NameOrder.reqAppodInt, OrderActionController.curState);

        appodeal.onInterstitialFailedToLoad();
        f.host.Step(2);
        Assert.Equal(OrderActionController.NameOrder.reqAppodReward, OrderActionController.curState);
        // The reward step is running now. A queue that advanced on any result, whatever its
        // format, would leave reqAppodReward here.
        appodeal.onInterstitialLoaded(false); // later results leave the queue alone
        f.host.Step(2);
        Assert.Equal(OrderActionController.NameOrder.reqAppodReward, OrderActionController.curState);
    }
}
