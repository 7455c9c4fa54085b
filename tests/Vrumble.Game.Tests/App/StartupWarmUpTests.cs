namespace Vrumble.Game.Tests.App;

public sealed class StartupWarmUpTests
{
    // At start-up the worker swallows errors, so one that throws would silently skip the rest of the head start.
    [Fact]
    public void The_game_collections_warm_up_runs_through_on_a_worker_without_an_error()
    {
        Exception? error = null;
        var worker = new Thread(() =>
        {
            try { StartupWarmUp.Collections(); }
            catch (Exception e) { error = e; }
        });
        worker.Start();
        worker.Join();

        Assert.Null(error);
    }
}
