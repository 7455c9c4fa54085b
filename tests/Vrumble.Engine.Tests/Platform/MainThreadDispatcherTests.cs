/*
 * Checks how callbacks posted to MainThreadDispatcher reach the main thread. The constructor binds
 * the test's own thread as main, OnWorker supplies a second thread, and RunPending is called by
 * hand where a frame would be. The tests observe the thread an action ran on, the order of two
 * successive runs, and what a throwing action leaves in the log.
 */
namespace Vrumble.Engine.Tests.Platform;

[Collection("Engine")]
public sealed class MainThreadDispatcherTests : IDisposable
{
    private readonly TempDataFolder _data = new();

    public MainThreadDispatcherTests() => MainThreadDispatcher.BindMainThread();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Join makes the worker's posts complete before this returns, so the asserts after it need no
    /// waiting and the order of posts is fixed.
    /// </summary>
    private static void OnWorker(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        thread.Join();
    }

    [Fact]
    public void An_action_posted_from_a_worker_runs_on_the_main_thread_at_the_next_run()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        bool workerSawMain = true;

        OnWorker(() =>
        {
            workerSawMain = MainThreadDispatcher.isMainThread;
            MainThreadDispatcher.Post(() => ranOn = Environment.CurrentManagedThreadId);
        });

        // Still -1: Post only queued the action, although the worker has already ended.
        Assert.Equal(-1, ranOn);
        Assert.False(workerSawMain);
        MainThreadDispatcher.RunPending();
        Assert.Equal(mainThread, ranOn);
        Assert.True(MainThreadDispatcher.isMainThread);
    }

    [Fact]
    public void Actions_posted_while_the_queue_runs_wait_for_the_next_run()
    {
        var order = new List<string>();
        MainThreadDispatcher.Post(() =>
        {
            order.Add("first");
            MainThreadDispatcher.Post(() => order.Add("posted by first"));
            // Another thread posts while this run is under way.
            OnWorker(() => MainThreadDispatcher.Post(() => order.Add("posted by worker")));
        });
        MainThreadDispatcher.Post(() => order.Add("second"));

        MainThreadDispatcher.RunPending();
        // Both nested posts were queued before this run ended, yet neither ran in it, so an action
        // that posts itself again cannot keep one run going forever.
        Assert.Equal(new[] { "first", "second" }, order);

        MainThreadDispatcher.RunPending();
        Assert.Equal(new[] { "first", "second", "posted by first", "posted by worker" }, order);
    }

    [Fact]
    public void A_throwing_action_is_logged_and_the_rest_still_run()
    {
        var ran = new List<int>();
        MainThreadDispatcher.Post(() => ran.Add(1));
        MainThreadDispatcher.Post(() => throw new InvalidOperationException("bad callback"));
        MainThreadDispatcher.Post(() => ran.Add(3));

        MainThreadDispatcher.RunPending();

        Assert.Equal(new[] { 1, 3 }, ran);
        var logged = Assert.Single(_data.Log, l => l.type == LogType.Exception);
        Assert.Contains("bad callback", logged.text);
    }
}
