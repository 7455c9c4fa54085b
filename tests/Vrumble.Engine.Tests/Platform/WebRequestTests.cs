/*
 * Runs WebRequest against a local HTTP server inside a headless host whose clock moves only when a
 * test steps it. Requests are sent between frames or from a coroutine, and the tests step the host
 * and check the frame in which the result lands. Because the host awaits requests, landing frames
 * and timeouts follow the manual clock and not the speed of the network. The other tests cover
 * status errors, the size cap, file links, refused links and redirects.
 */
using Vrumble.Engine.Backends.Headless;

namespace Vrumble.Engine.Tests.Platform;

[Collection("Engine")]
public sealed class WebRequestTests : IDisposable
{
    private readonly TempDataFolder _data = new();
    private readonly LocalHttpServer _server = new();
    private readonly HeadlessHost _host;

    public WebRequestTests()
    {
        // The host gets the folder that _data made, so both work on the same data directory.
        _host = new HeadlessHost(new HostOptions { dataDir = _data.Path });
        _host.Start();
    }

    public void Dispose()
    {
        // The host goes first, while the server and the folder it may still be using exist.
        _host.Dispose();
        _server.Dispose();
        _data.Dispose();
    }

    /// <summary>Steps the manual clock until the request is done (the bound only guards a hang).</summary>
    private WebRequest Finish(WebRequest request)
    {
        // Several tests pass a request straight from Get without calling Send, and it still
        // finishes, so waiting on a request is enough to send it.
        Assert.True(_host.StepUntil(() => !request.keepWaiting, 1200), "request never finished");
        return request;
    }

    [Fact]
    public void A_get_lands_whole_in_the_frame_after_the_one_that_sent_it()
    {
        // A few frames first, so the frame count being compared is not the starting one.
        _host.Step(3);
        int sentAt = Time.frameCount;
        using var request = WebRequest.Get(_server.BaseUrl + "hello");
        Assert.False(request.isSent);
        request.Send();
        // Sent between frames: the host awaits it before the next frame's clock moves, and it lands there.
        Assert.False(request.isDone);
        // Before landing, bytes is empty and not null, so callers may read it at any time.
        Assert.Empty(request.bytes);
        _host.Step();
        Assert.True(request.isDone);
        Assert.Equal(sentAt + 1, Time.frameCount);
        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("привет, hello", request.text);
    }

    private sealed class Asker : Behaviour
    {
        public string url = "";
        public readonly List<(int frame, string? error)> landed = new();

        public System.Collections.IEnumerator Ask()
        {
            using var request = WebRequest.Get(url);
            // The request is yielded unsent; the routine resumes once it no longer keeps waiting,
            // and using disposes it after the result is noted.
            yield return request;
            landed.Add((Time.frameCount, request.error));
        }
    }

    [Fact]
    public void A_routine_that_asks_resumes_at_the_same_frame_in_every_run()
    {
        var frames = new List<int>();
        for (int run = 0; run < 3; run++)
        {
            var asker = new GameObject("Asker" + run).AddComponent<Asker>();
            asker.url = _server.BaseUrl + "hello";
            int sentAt = Time.frameCount;
            asker.StartCoroutine(asker.Ask());
            Assert.True(_host.StepUntil(() => asker.landed.Count > 0, 60));
            Assert.Null(asker.landed[0].error);
            // The frame count runs on through all three rounds, so the distance from the start is
            // compared and not the frame number itself.
            frames.Add(asker.landed[0].frame - sentAt);
        }
        Assert.Single(frames.Distinct());
    }

    [Fact]
    public void An_unanswered_request_times_out_where_the_manual_clock_passes_its_timeout()
    {
        _host.Step();
        var slow = WebRequest.Get(_server.BaseUrl + "slow");
        slow.timeout = 0.3;
        slow.Send();
        double sentAt = Time.realtimeSinceStartupAsDouble;
        // The host waits out the wall-clock timeout once, then the failure waits for the manual clock.
        _host.Step(17);
        Assert.False(slow.isDone);
        _host.Step();
        Assert.True(slow.isDone);
        Assert.Equal(WebRequest.TimeoutError, slow.error);
        Assert.Equal(0.3, Time.realtimeSinceStartupAsDouble - sentAt, 6);
        slow.Dispose();

        var abandoned = WebRequest.Get(_server.BaseUrl + "slow").Send();
        // Disposed before any frame has passed: the request still ends in the next one, with
        // AbortedError, so code waiting for it is released.
        abandoned.Dispose();
        _host.Step();
        Assert.True(abandoned.isDone);
        Assert.Equal(WebRequest.AbortedError, abandoned.error);
    }

    [Fact]
    public void A_window_host_lets_requests_land_when_they_end_without_holding_the_frame()
    {
        // Switched off after the host has started and before the request is sent, so this request
        // is not awaited between frames.
        WebRequest.hostAwaits = false;
        using var slow = WebRequest.Get(_server.BaseUrl + "slow");
        // Far longer than three frames last, so a timeout cannot be what ends the request here.
        slow.timeout = 30;
        slow.Send();
        // Frames go on while the server is silent; the request stays pending instead of holding them.
        _host.Step(3);
        Assert.False(slow.isDone);
        Assert.Equal(1, WebRequest.inFlightCount);
    }

    [Fact]
    public void An_error_status_is_text_with_the_body_kept()
    {
        using var request = Finish(WebRequest.Get(_server.BaseUrl + "missing"));
        // The error is the status line, while code and body stay readable, so a caller can still
        // show what the server answered.
        Assert.Equal("HTTP/1.1 404 Not Found", request.error);
        Assert.Equal(404, request.responseCode);
        Assert.Equal("nope", request.text);
    }

    [Theory]
    [InlineData("big", 1024, WebRequest.TooLargeError)]
    [InlineData("big-chunked", 1024, WebRequest.TooLargeError)]
    [InlineData("big", 2048, null)]
    [InlineData("big-chunked", 2048, null)]
    public void The_size_cap_holds_with_and_without_a_declared_length(string path, long maxBytes, string? error)
    {
        var request = WebRequest.Get(_server.BaseUrl + path);
        request.maxBytes = maxBytes;
        using var done = Finish(request);
        Assert.Equal(error, done.error);
        // The body is 2048 bytes. A cap of exactly 2048 lets it through, and a cap of 1024 drops
        // all of it instead of keeping a cut-off part.
        Assert.Equal(error == null ? 2048 : 0, done.bytes.Length);
    }

    [Fact]
    public void A_silent_server_ends_in_a_timeout_and_dispose_aborts()
    {
        var slow = WebRequest.Get(_server.BaseUrl + "slow");
        slow.timeout = 0.3;
        using (Finish(slow)) Assert.Equal(WebRequest.TimeoutError, slow.error);

        var abandoned = WebRequest.Get(_server.BaseUrl + "slow").Send();
        abandoned.Dispose();
        // Finish accepts a request that is already disposed, since keepWaiting and error can still
        // be read afterwards.
        Finish(abandoned);
        Assert.Equal(WebRequest.AbortedError, abandoned.error);
    }

    [Fact]
    public void Files_are_read_through_file_links()
    {
        var path = _data.File("Vrumble.db3");
        // The 0 and 255 at the end would not survive a detour through text, so equality shows that
        // the bytes are passed on raw.
        var content = new byte[] { 0x53, 0x51, 0x4c, 0x69, 0x74, 0x65, 0, 255 };
        System.IO.File.WriteAllBytes(path, content);

        // Nothing to wait for: a file is read in the frame that asks.
        using var found = WebRequest.Get(new Uri(path).AbsoluteUri).Send();
        Assert.True(found.isDone);
        Assert.Null(found.error);
        Assert.Equal(content, found.bytes);

        using var missing = Finish(WebRequest.Get(new Uri(_data.File("absent.db3")).AbsoluteUri));
        Assert.StartsWith("file not found", missing.error);
    }

    [Theory]
    [InlineData("ftp://example.com/file")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Other_links_fail_with_an_error_not_an_exception(string url)
    {
        // Neither Get nor the wait may throw, even for an empty or malformed link; the failure
        // shows up in error.
        using var request = Finish(WebRequest.Get(url));
        Assert.NotNull(request.error);
        Assert.Empty(request.bytes);
    }

    [Theory]
    [InlineData("to-file", 302, "redirect refused: file")]
    [InlineData("to-hello", 200, null)]
    [InlineData("loop", 302, "too many redirects")]
    public void Redirects_are_followed_only_to_web_links(string path, long code, string? error)
    {
        using var request = Finish(WebRequest.Get(_server.BaseUrl + path));
        Assert.Equal(error, request.error);
        // A refused or endless redirect reports the 302 it stopped at, while a followed one
        // reports the 200 of its target and, below, the target's text.
        Assert.Equal(code, request.responseCode);
        if (error == null) Assert.Equal("привет, hello", request.text);
    }
}
