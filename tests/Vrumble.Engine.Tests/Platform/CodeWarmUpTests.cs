namespace Vrumble.Engine.Tests.Platform;

public sealed class CodeWarmUpTests
{
    // The start-up worker swallows errors (it is only a head start), so a helper that throws would silently skip
    // everything after it: run them here without that net, on a worker as at start-up.
    [Fact]
    public void The_warm_up_runs_through_on_a_worker_without_an_error()
    {
        Exception? error = null;
        var worker = new Thread(() =>
        {
            try
            {
                CodeWarmUp.FirstUses();
                CodeWarmUp.Engine();
                CodeWarmUp.Dictionary("", 1);
                CodeWarmUp.Dictionary(3, (object?)null);
                CodeWarmUp.List((string?)null);
                CodeWarmUp.HashSet(0.5f);
                CodeWarmUp.Queue(("", 1));
            }
            catch (Exception e) { error = e; }
        });
        worker.Start();
        worker.Join();

        Assert.Null(error);
    }
}
